/*
 * Checks when fibers resume, how they wait and what ends them. Each test starts iterator methods
 * on a Host component, steps the engine by hand and then looks at the shared log or at IsDone. The
 * iterators at the bottom write a line around each yield, so the log shows how far a fiber got and
 * in which frame. Starting a fiber already runs it to its first yield, so entries appear before
 * any step is taken.
 */
using System.Collections;
using Engine.Core;
using Engine.Fibers;
using Engine.Loop;

namespace Engine.Tests.Fibers;

public sealed class FiberTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _log = [];
    private readonly Host _host;

    public FiberTests()
    {
        _host = new SceneObject("host").AddComponent<Host>();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_new_fiber_runs_at_once_to_its_first_yield_and_null_waits_one_frame()
    {
        _host.StartFiber(Steps(null, null));
        Assert.Equal(["step0"], _log);
        _engine.Step();
        Assert.Equal(["step0", "step1"], _log);
        _engine.Step();
        Assert.Equal(["step0", "step1", "step2"], _log);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_after_the_gui_pass()
    {
        // Host writes Update and OnGUI just when it has a log, so the other tests see nothing but
        // the fibers' own lines.
        _host.Log = _log;
        _host.StartFiber(Steps(new WaitForEndOfFrame()));
        _engine.Step();
        Assert.Equal(["step0", "Update", "OnGUI", "step1"], _log);
    }

    [Fact]
    public void Timed_waits_follow_game_time_or_real_time()
    {
        // Eight steps of 0.125 make one real second but half a second of game time, so the
        // real-time wait ends in the first batch and the game-time wait needs the second. The step
        // is an exact binary fraction, so the sums carry no rounding error.
        Time.timeScale = 0.5f;
        var game = _host.StartFiber(Steps(new WaitForSeconds(1f)));
        var real = _host.StartFiber(Steps(new WaitForSecondsRealtime(1f)));

        _engine.Step(8, 0.125);
        Assert.True(real.IsDone);
        Assert.False(game.IsDone);
        _engine.Step(8, 0.125);
        Assert.True(game.IsDone);
    }

    [Fact]
    public void Real_time_wait_ignores_a_zero_time_scale()
    {
        Time.timeScale = 0f;
        var real = _host.StartFiber(Steps(new WaitForSecondsRealtime(0.5f)));
        // Game time stands still at scale zero. Moving the clock 0.6 seconds passes the 0.5-second
        // wait through real time alone.
        _engine.Clock.Advance(0.6);
        _engine.Step();
        Assert.True(real.IsDone);
    }

    [Fact]
    public void WaitUntil_WaitWhile_and_async_operations_are_polled_each_frame()
    {
        var flag = false;
        var until = _host.StartFiber(Steps(new WaitUntil(() => flag)));
        // The condition is the negation of the one above, so both waits hold while the flag is
        // false and end together when it turns true.
        var whilst = _host.StartFiber(Steps(new WaitWhile(() => !flag)));
        var operation = new TestOperation();
        var waitsOp = _host.StartFiber(Steps(operation));
        _engine.Step(3);
        Assert.False(until.IsDone || whilst.IsDone || waitsOp.IsDone);

        flag = true;
        operation.Done();
        _engine.Step();
        Assert.True(until.IsDone && whilst.IsDone && waitsOp.IsDone);
    }

    [Fact]
    public void Nested_sequence_starts_at_once_and_parent_resumes_in_the_frame_it_ends()
    {
        _host.StartFiber(Outer());
        Assert.Equal(["outer0", "inner0"], _log);
        // One step ends Inner and resumes Outer. A parent that waited for the next frame would
        // leave "outer1" out of the log.
        _engine.Step();
        Assert.Equal(["outer0", "inner0", "inner1", "outer1"], _log);
    }

    [Fact]
    public void Throwing_nested_sequence_is_logged_and_its_parent_resumes()
    {
        var errors = 0;
        void OnLog(string m, string s, Engine.Diagnostics.LogType t) => errors += t == Engine.Diagnostics.LogType.Exception ? 1 : 0;
        // The handler is attached to a static event that outlives the test, so the finally block
        // must detach it even when an assertion fails.
        Engine.Diagnostics.EngineLog.MessageReceivedThreaded += OnLog;
        try
        {
            var fiber = _host.StartFiber(ThrowsInside());
            _engine.Step();
            Assert.True(fiber.IsDone);
        }
        finally
        {
            Engine.Diagnostics.EngineLog.MessageReceivedThreaded -= OnLog;
        }
        Assert.Equal(["before", "after"], _log);
        Assert.Equal(1, errors);
    }

    [Fact]
    public void Yielding_a_fiber_waits_for_it_even_when_it_throws()
    {
        // The first yield is reached on starting, the second in frame one, and the exception comes
        // in frame two. That is why the parent is still waiting after one step and done after two.
        var child = _host.StartFiber(ThrowsAfterFrames(2));
        var parent = _host.StartFiber(WaitsFor(child));
        _engine.Step();
        Assert.False(parent.IsDone);
        _engine.Step();
        Assert.True(child.IsDone);
        Assert.True(parent.IsDone);
        Assert.Equal(["waiting", "resumed"], _log);
    }

    [Fact]
    public void Fibers_stop_with_their_host_and_release_their_waiters()
    {
        // The waiter lives on a second host that stays active, so what ends it is the end of the
        // fiber it waits for and not its own host.
        var other = new SceneObject("other").AddComponent<Host>();
        var endless = _host.StartFiber(Forever());
        var waiter = other.StartFiber(WaitsFor(endless));

        _host.SceneObject.SetActive(false);
        Assert.True(endless.IsDone);
        Assert.True(waiter.IsDone);
        // The loop in Forever has no exit, so this entry can appear only if stopping the fiber
        // disposes its iterator.
        Assert.Contains("finally", _log);

        // Starting on an inactive object runs nothing, so the object has to be active again before
        // destruction can be tested.
        _host.SceneObject.SetActive(true);
        var again = _host.StartFiber(Forever());
        EngineObject.DestroyImmediate(_host);
        Assert.True(again.IsDone);
    }

    [Fact]
    public void Disabling_the_host_keeps_its_fibers_running()
    {
        // The cast makes an array holding one null. A bare null would be taken as the params array
        // itself, and the foreach in Steps would throw.
        var fiber = _host.StartFiber(Steps((object?)null));
        _host.Enabled = false;
        _engine.Step();
        Assert.True(fiber.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing()
    {
        _host.SceneObject.SetActive(false);
        var fiber = _host.StartFiber(Steps((object?)null));
        Assert.True(fiber.IsDone);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Logs one entry before each yield and one after the last, so n yields give n + 1 entries: two
    /// yields give step0, step1 and step2.
    /// </summary>
    private IEnumerator Steps(params object?[] yields)
    {
        var i = 0;
        foreach (var y in yields)
        {
            _log.Add("step" + i++);
            yield return y;
        }
        _log.Add("step" + i);
    }

    private IEnumerator Outer()
    {
        _log.Add("outer0");
        yield return Inner();
        _log.Add("outer1");
    }

    private IEnumerator Inner()
    {
        _log.Add("inner0");
        yield return null;
        _log.Add("inner1");
    }

    private IEnumerator ThrowsInside()
    {
        _log.Add("before");
        yield return Throws();
        _log.Add("after");
    }

    /// <summary>
    /// An iterator body does not run when the method is called, so the exception surfaces while the
    /// fiber is being advanced, one frame after it starts.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator ThrowsAfterFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
        throw new InvalidOperationException("boom");
    }

    private IEnumerator WaitsFor(Fiber other)
    {
        _log.Add("waiting");
        yield return other;
        _log.Add("resumed");
    }

    private IEnumerator Forever()
    {
        try
        {
            while (true)
            {
                yield return null;
            }
        }
        finally
        {
            _log.Add("finally");
        }
    }

    private sealed class Host : Behaviour
    {
        public List<string>? Log { get; set; }

        protected internal override void Update() => Log?.Add("Update");

        protected internal override void OnGUI() => Log?.Add("OnGUI");
    }

    private sealed class TestOperation : AsyncOperation
    {
        public void Done() => Finish();
    }
}
