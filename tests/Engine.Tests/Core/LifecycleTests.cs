/*
 * Pins down the order and timing of behaviour callbacks by comparing a shared string log with the
 * expected sequence. `Recorder` components write to `_log`, and `_engine.Step` advances a number
 * of frames by a given time each. Tests often clear the log after setup, so later assertions see
 * just the frames of interest. The remaining cases cover activation, destruction, exceptions,
 * pausing and quitting, with two small behaviours that act inside `Update`.
 */
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _log = [];

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void First_frame_runs_callbacks_in_frame_order()
    {
        Recorder.Add<Recorder>(new SceneObject("a"), _log, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], _log);
        _log.Clear();

        // 0.05 s is two and a half fixed steps: two run this frame.
        _engine.Step(1, 0.05);

        // No FixedUpdate appears because fixed steps come before Start in the frame, and a
        // behaviour that has not started does not receive them.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.OnGUI"], _log);
        _log.Clear();
        _engine.Step(1, 0.05);
        // The half step left over joins the new two and a half, so three fixed steps run: 0.5 +
        // 2.5 = 3.
        Assert.Equal(["a.FixedUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI"], _log);
    }

    [Fact]
    public void Fixed_steps_catch_up_at_most_five_per_frame()
    {
        Recorder.Add<Recorder>(new SceneObject("a"), _log, "a");
        _engine.Step();
        _log.Clear();
        // Raises the limit on frame time above 1 second, so the cap of five comes from the
        // fixed-step loop and not from a shortened frame. At 0.02 s a step, the full second would
        // need fifty.
        Engine.Loop.Time.maximumDeltaTime = 10f;
        _engine.Step(1, 1.0);
        Assert.Equal(5, _log.Count(l => l == "a.FixedUpdate"));
    }

    [Fact]
    public void Component_added_during_update_starts_before_its_first_update_next_frame()
    {
        var host = new SceneObject("host").AddComponent<AddsOnFirstUpdate>();
        host.Log = _log;
        _engine.Step();
        // Awake and OnEnable run inside the host's Update, but Start and the rest wait for the
        // next frame.
        Assert.Equal(["late.Awake", "late.OnEnable"], _log);
        _log.Clear();
        _engine.Step();
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate", "late.OnGUI"], _log);
    }

    [Fact]
    public void Awake_waits_for_activation_and_disabling_does_not_restart()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        r.Log = _log;
        _engine.Step();
        Assert.Empty(_log);

        obj.SetActive(true);
        _engine.Step();
        // Toggling gives OnDisable and OnEnable at once but no second Start. FixedUpdate entries
        // are filtered out below because their number depends on the frame length.
        r.Enabled = false;
        r.Enabled = true;
        _engine.Step();
        Assert.Equal(
            ["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI", "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate", "r.OnGUI"],
            _log.Where(l => l != "r.FixedUpdate"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Recorder.Add<Recorder>(child, _log, "c");
        _engine.Step();
        _log.Clear();

        parent.SetActive(false);
        _engine.Step();
        Assert.Equal(["c.OnDisable"], _log);
        // A child keeps its own flag when a parent is switched off; just the combined state
        // changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_delays_use_game_time()
    {
        var now = new SceneObject("now");
        var later = new SceneObject("later");
        Recorder.Add<Recorder>(now, _log, "now");
        Engine.Loop.Time.timeScale = 0.5f;
        EngineObject.Destroy(now);
        EngineObject.Destroy(later, 0.42f);
        // Destroy only queues the object, so it still lives through the next frame and gets its
        // Start and Update there.
        Assert.False(now.IsNull());

        _engine.Step(1, 0.1);
        Assert.True(now.IsNull());
        Assert.Equal(["now.Awake", "now.OnEnable", "now.Start", "now.Update", "now.LateUpdate", "now.OnGUI", "now.OnDisable", "now.OnDestroy"], _log);

        // Half speed: 0.05 s of game time a frame, so 0.42 s have passed after the ninth frame.
        _engine.Step(7, 0.1);
        // Eight frames have passed, 8 x 0.05 = 0.40 s of game time, just short of 0.42. The ninth
        // reaches 0.45.
        Assert.False(later.IsNull());
        _engine.Step(1, 0.1);
        Assert.True(later.IsNull());
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_detaches_from_the_scene()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Recorder.Add<Recorder>(child, _log, "c");
        EngineObject.DestroyImmediate(parent);
        Assert.True(child.IsNull());
        // No frame has run, so there is no Start, yet OnDisable and OnDestroy still follow because
        // the child was awake and enabled.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy"], _log);
        Assert.DoesNotContain(parent, Engine.Scenes.SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void Throwing_update_is_logged_and_other_behaviours_still_run()
    {
        new SceneObject("bad").AddComponent<ThrowsInUpdate>();
        Recorder.Add<Recorder>(new SceneObject("good"), _log, "good");
        // An exception escaping from `Step` would fail the test here, before the log is checked.
        _engine.Step();
        Assert.Contains("good.Update", _log);
    }

    [Fact]
    public void Quit_and_pause_reach_live_behaviours_once()
    {
        Recorder.Add<Recorder>(new SceneObject("a"), _log, "a");
        var quitting = 0;
        Application.quitting += () => quitting++;
        _engine.Loop.SetPaused(true);
        _engine.Loop.Quit();
        // The second call must change nothing: one OnApplicationQuit in the log and one `quitting`
        // event. No frame has run, so these callbacks do not depend on Start.
        _engine.Loop.Quit();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnApplicationPause(True)", "a.OnApplicationQuit"], _log);
        Assert.Equal(1, quitting);
    }

    /// <summary>
    /// The null check limits this to one recorder, however many frames run. `Recorder.Add` switches
    /// the host object off and on again, so the host is itself disabled and re-enabled in the
    /// middle of its own Update.
    /// </summary>
    private sealed class AddsOnFirstUpdate : Behaviour
    {
        public List<string> Log { get; set; } = [];

        protected internal override void Update()
        {
            if (SceneObject.GetComponent<Recorder>() is null)
            {
                Recorder.Add<Recorder>(SceneObject, Log, "late");
            }
        }
    }

    private sealed class ThrowsInUpdate : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
