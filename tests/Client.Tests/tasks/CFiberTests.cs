/*
 * Exercises the fiber scheduler CFiber: how often fibers advance per frame, how waits suspend
 * them, and how they end by finishing, being killed or throwing. PlayFiber runs a fiber's first
 * step at once, inside the call, so step counts stand at one before a frame is stepped; the
 * engine's frames then drive the rest. The tests build their fibers from the small iterators at
 * the end, which report progress through callbacks or a log.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Fibers;
using Mirel;

namespace Client.Tests.Tasks;

public sealed class CFiberTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Steps are not the product of scale and frames, either cut or rounded: 3.4 over 2 frames
    /// makes 6.8 but 6 steps, while 0.3 over 6 frames makes 1.8 but 2 steps.
    /// </summary>
    public static TheoryData<float, int, int> Scales => new()
    {
        // time scale, frames, steps after the first one (which runs in PlayFiber)
        { 1f, 3, 3 },
        { 2f, 3, 6 },
        { 3.4f, 2, 6 },
        { 0.5f, 4, 2 },
        { 0.5f, 5, 2 },
        { 0.3f, 6, 2 },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_time_scale_sets_how_often_fibers_advance(float timeScale, int frames, int expectedSteps)
    {
        var fiber = CFiber.Instance;
        fiber.TimeScale = timeScale;
        var steps = 0;
        fiber.PlayFiber(Forever(() => steps++));
        Assert.Equal(1, steps);

        _engine.Step(frames);

        Assert.Equal(1 + expectedSteps, steps);
    }

    [Fact]
    public void At_time_scale_2_a_fiber_started_in_the_first_round_advances_in_the_second()
    {
        var fiber = CFiber.Instance;
        fiber.TimeScale = 2f;
        var childSteps = 0;
        // The parent's first step runs here. In the one frame that follows, round one resumes it
        // and starts the child, whose count becomes 1 inside PlayFiber; round two advances the
        // child to 2.
        fiber.PlayFiber(StartChildOnSecondStep(fiber, () => childSteps++));

        _engine.Step();

        Assert.Equal(2, childSteps);
    }

    [Fact]
    public void A_fiber_waiting_one_second_of_game_time_is_not_advanced_before_it_has_passed()
    {
        var done = false;
        CFiber.Instance.PlayFiber(AfterWait(new WaitForSeconds(1f), () => done = true));

        // Three frames of 0.25 s reach 0.75 s, short of the wait; two more bring the total to 1.25
        // s.
        _engine.Step(3, 0.25);
        Assert.False(done);
        Assert.True(CFiber.Instance.Fibers.Single().Value.Suspend);

        _engine.Step(2, 0.25);
        Assert.True(done);
    }

    [Fact]
    public void A_fiber_yielding_a_custom_step_resumes_once_that_step_has_finished()
    {
        var log = new List<string>();
        var step = new TwoFrameStep(log);
        CFiber.Instance.PlayFiber(Sequence(log, step));
        Assert.Equal(["before", "wait 0"], log);

        _engine.Step(4);

        Assert.Equal(["before", "wait 0", "wait 1", "wait 2", "after"], log);
        Assert.True(step.IsFinish);
    }

    [Fact]
    public void A_killed_fiber_never_advances_again_and_its_finally_runs()
    {
        var fiber = CFiber.Instance;
        var steps = 0;
        var cleaned = false;
        var justStarted = fiber.PlayFiber(Forever(() => steps++, () => cleaned = true));

        // The fiber is paused at the yield inside the try block, so its finally block runs only if
        // the kill disposes the iterator.
        Assert.True(fiber.KillFiber(justStarted));
        _engine.Step(3);

        Assert.Equal(1, steps);
        Assert.True(cleaned);
        Assert.Empty(fiber.Fibers);
        Assert.Throws<KeyNotFoundException>(() => fiber.KillFiber(justStarted));
    }

    [Fact]
    public void A_fiber_killed_while_an_engine_wait_runs_stays_dead_when_the_wait_ends()
    {
        var fiber = CFiber.Instance;
        var resumed = false;
        var id = fiber.PlayFiber(AfterWait(new WaitForSeconds(0.1f), () => resumed = true));
        _engine.Step();

        fiber.KillFiber(id);
        _engine.Step(20);

        Assert.False(resumed);
    }

    [Fact]
    public void Ended_fibers_leave_the_map_and_ids_keep_counting()
    {
        var fiber = CFiber.Instance;
        var first = fiber.PlayFiber(Forever(() => { }));
        var second = fiber.PlayFiber(Once());
        _engine.Step(2);

        Assert.Equal(first + 1, second);
        Assert.Equal([first], fiber.Fibers.Keys);
        // IdGen stands one past the last id handed out, even though that fiber has ended.
        Assert.Equal(second + 1, CFiber.IdGen);
    }

    [Fact]
    public void A_fiber_whose_step_raises_ends_alone_and_the_fibers_after_it_go_on()
    {
        var fiber = CFiber.Instance;
        // The counts include the step made in PlayFiber: three frames give 1 + 3 = 4, while the
        // failing fiber throws on its second step, in the first frame, and stops at 2.
        var (before, failingSteps, after) = (0, 0, 0);
        fiber.PlayFiber(Forever(() => before++));
        var failing = fiber.PlayFiber(Forever(() =>
        {
            if (++failingSteps > 1)
            {
                throw new InvalidOperationException("step failed");
            }
        }));
        fiber.PlayFiber(Forever(() => after++));
        using var log = new LogCapture();

        _engine.Step(3);

        Assert.Equal((4, 2, 4), (before, failingSteps, after));
        Assert.DoesNotContain(failing, fiber.Fibers.Keys);
        Assert.Single(log.Messages(LogType.Error), m => m.Contains("Exception: step failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_time_scale_of_zero_fails_the_assertion()
    {
        // The failed assertion does not reach the caller of Step; it has to be looked for in the
        // log.
        using var log = new LogCapture();
        CFiber.Instance.TimeScale = 0f;
        _engine.Step();
        Assert.Contains(log.Messages(LogType.Exception), m => m.Contains("Assert Failed!", StringComparison.Ordinal));
    }

    private static IEnumerator Forever(Action step, Action? cleanup = null)
    {
        try
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
        finally
        {
            cleanup?.Invoke();
        }
    }

    private static IEnumerator Once()
    {
        yield return null;
    }

    private static IEnumerator StartChildOnSecondStep(CFiber fiber, Action childStep)
    {
        yield return null;
        fiber.PlayFiber(Forever(childStep));
        yield return null;
    }

    private static IEnumerator AfterWait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator Sequence(List<string> log, CFiberBase step)
    {
        log.Add("before");
        yield return step;
        log.Add("after");
    }

    private sealed class TwoFrameStep(List<string> log) : CFiberBase
    {
        public override IEnumerator Wait()
        {
            // The last pass does not yield, so the wait ends in the same advance that logs "wait
            // 2".
            for (var i = 0; i < 3; i++)
            {
                log.Add("wait " + i);
                if (i < 2)
                {
                    yield return null;
                }
            }
        }
    }
}
