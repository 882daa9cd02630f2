/*
 * Tests the CWaitCo helpers that call back after a time, after a number of calls, once conditions
 * clear, or when a break delegate is called. The constructor creates the AppEngine on a scene
 * object before a helper is used, and the tests then step frames by hand to see on which one a
 * callback or the end of a wait falls.
 */
using Engine.Core;
using Mirel;

namespace Client.Tests.Tasks;

public sealed class CWaitCoTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public CWaitCoTests()
    {
        AppEngine.New(new SceneObject("Game"), []);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TimeCallback_runs_once_after_its_time_of_game_time()
    {
        var calls = 0;
        CWaitCo.TimeCallback(1f, () => calls++);

        // Three frames give 0.75 s, too early; five more reach 2 s, so a callback that repeated
        // every second would be counted twice.
        _engine.Step(3, 0.25);
        Assert.Equal(0, calls);
        _engine.Step(5, 0.25);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void After_3_ignores_the_first_two_calls_and_runs_on_every_later_one()
    {
        var runs = new List<int>();
        // The lambda captures this variable itself, which is why it is also the loop counter: a
        // run records the number of the call that caused it.
        var call = 0;
        var counted = CWaitCo.After(3, () => runs.Add(call));

        for (call = 1; call <= 5; call++)
        {
            counted();
        }

        Assert.Equal([3, 4, 5], runs);
    }

    [Fact]
    public void Wait_on_an_empty_list_calls_back_on_its_first_frame()
    {
        var calls = 0;
        var wait = CWaitCo.Wait([], () => calls++);
        Assert.Equal(1, calls);
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Wait_calls_back_once_on_the_first_frame_on_which_no_condition_waits()
    {
        var a = new Flag { ShouldWait = true };
        var b = new Flag { ShouldWait = true };
        var calls = 0;
        CWaitCo.Wait([a, b], () => calls++);

        a.ShouldWait = false;
        _engine.Step(2);
        Assert.Equal(0, calls);

        b.ShouldWait = false;
        _engine.Step();
        Assert.Equal(1, calls);

        b.ShouldWait = true;
        b.ShouldWait = false;
        _engine.Step(2);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitCallback_ends_on_the_first_frame_after_the_break(bool breakAtOnce)
    {
        CWaitCo.CWaitCoBreak? breaker = null;
        var wait = CWaitCo.WaitCallback(b =>
        {
            breaker = b;
            if (breakAtOnce)
            {
                b();
            }
        });
        Assert.NotNull(breaker);
        // Even a break made inside the callback leaves the wait unfinished until the next frame.
        Assert.False(wait.IsDone);

        if (!breakAtOnce)
        {
            _engine.Step(2);
            Assert.False(wait.IsDone);
            breaker();
        }
        _engine.Step();
        Assert.True(wait.IsDone);
    }

    private sealed class Flag : CWaitCo.IWaitable
    {
        public bool ShouldWait { get; set; }
    }
}
