/*
 * Tests the state machine CStateMachine with a recording handler per state, so that the order of
 * the handler calls can be compared as a list. SetState calls no handler itself; the exit and
 * enter calls happen in the next Advance, which then calls OnBreathe on the handler of the current
 * state.
 */
using Mirel;

namespace Client.Tests.Tasks;

public sealed class CStateMachineTests
{
    private readonly List<string> _log = [];

    public enum Phase
    {
        A,
        B,
        C,
    }

    [Fact]
    public void Building_initialises_each_handler_in_order_and_starts_in_the_initial_state()
    {
        var machine = Build();

        // The starting state gets its init call like the others, but no enter call.
        Assert.Equal(["A.init", "B.init", "C.init"], _log);
        Assert.Equal(Phase.A, machine.CurState);
        Assert.Equal(Phase.A, machine.LastState);
        machine.Advance();
        Assert.Equal("A.breathe", _log[^1]);
    }

    [Fact]
    public void A_change_takes_effect_on_the_next_update_with_exit_before_enter()
    {
        var machine = Build();
        _log.Clear();

        machine.SetState(Phase.B);
        Assert.Empty(_log);
        machine.Advance();
        machine.Advance();

        Assert.Equal(["A.exit", "B.enter", "B.breathe", "B.breathe"], _log);
    }

    [Fact]
    public void Setting_B_then_C_before_an_update_exits_B_and_enters_C()
    {
        var machine = Build();
        _log.Clear();

        machine.SetState(Phase.B);
        machine.SetState(Phase.C);
        machine.Advance();

        // The second SetState takes B as the state being left, so A's exit and B's enter are
        // skipped and B is exited without having been entered.
        Assert.Equal(["B.exit", "C.enter", "C.breathe"], _log);
        Assert.Equal(Phase.B, machine.LastState);
    }

    [Fact]
    public void A_handler_missing_for_a_state_or_an_absent_owner_fails_the_assertion()
    {
        // Only A has a handler here, while the enum also has B and C.
        Assert.Throws<AssertionException>(() => new CStateMachine<object, Phase>(this, Phase.A, [new Recorder(Phase.A, _log)]));
        Assert.Throws<AssertionException>(() => new CStateMachine<object, Phase>(null!, Phase.A, Handlers()));
    }

    private CStateMachine<object, Phase> Build() => new(this, Phase.A, Handlers());

    private List<CState<Phase>> Handlers() => [new Recorder(Phase.A, _log), new Recorder(Phase.B, _log), new Recorder(Phase.C, _log)];

    private sealed class Recorder(Phase state, List<string> log) : CState<Phase>(state)
    {
        public override void OnInit() => log.Add(ToState + ".init");

        public override void OnEnter() => log.Add(ToState + ".enter");

        public override void OnExit() => log.Add(ToState + ".exit");

        public override void OnBreathe() => log.Add(ToState + ".breathe");
    }
}
