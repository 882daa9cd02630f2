/*
 * Checks the window module's life cycle: load, open, call, close, reload and destroy, for plain
 * windows and for dynamic copies of a template. Each test sends requests to the module, steps the
 * engine until the loads are done, and compares the hook calls the recording bridge collected with
 * an exact list, so the order of hooks is tested as well as their number. Requests made during a
 * load change what happens when it ends, so many tests act before LoadAll and check after it.
 * Error cases are read from the captured log.
 */
using Client.Tests.Resource;
using Engine.Core;
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Ui;

public sealed class WidgetModuleTests : IClassFixture<WindowSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine;
    private readonly WidgetModule _module;
    private readonly RecordingBridge _bridge;
    private readonly IWidgetBridge _configuredBridge;
    private readonly LogCapture _log = new();

    public WidgetModuleTests(WindowSetFixture set)
    {
        _engine = new ResourceEngine(set);
        UIRoot.Create();
        _module = WidgetModule.Instance;
        // The bridge the module came with is kept before Install replaces it, because the first
        // test checks its type.
        _configuredBridge = _module.UiBridge;
        _bridge = RecordingBridge.Install(_module);
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    private List<string> Calls => _bridge.Calls;

    private UILoadState State(string name) => _module.UIWindows[name];

    /// <summary>How often the missing template <paramref name="name"/> was reported.</summary>
    private int PathReports(string name) => _log.Messages(LogType.Error).Count(m => m.Contains("路径无效UI/" + name + ".prefab", StringComparison.Ordinal));

    /// <summary>
    /// Waits on both signs of work: no record may still be loading and the module's own count must
    /// be back at 0. A record is already marked as loading when the request returns, so calling
    /// this straight after a request does wait.
    /// </summary>
    private void LoadAll() => _engine.StepUntil(() => _module.UIWindows.Values.All(s => !s.IsLoading) && _module.LoadingUICount == 0, "the window loads");

    [Fact]
    public void The_configured_bridge_is_used_and_windows_hang_under_the_ui_camera()
    {
        Assert.IsType<WidgetLuaBridge>(_configuredBridge);
        _module.OpenWindow("Alpha");
        LoadAll();

        var window = State("Alpha").UIWindow!;
        Assert.Equal("Alpha", window.SceneObject.Name);
        Assert.Same(SceneObject.Find("UI Root/Camera")!.Transform, window.Transform.Parent);
        Assert.True(_module.IsOpen("Alpha"));
    }

    [Fact]
    public void CallUI_loads_hidden_and_runs_queued_calls_in_order_after_the_init_hooks()
    {
        _module.CallUI("Alpha", (c, a) => Calls.Add($"call1 {c!.UIName} {a[0]}"), 1);
        _module.CallUI("Alpha", (c, a) => Calls.Add($"call2 {c!.UIName} {a[0]}"), 2);
        Assert.True(State("Alpha").IsLoading);
        LoadAll();

        // Calls made during the load wait until the controller is initialised and the init event
        // has run, then run in the order they were made.
        Assert.Equal(["OnInit Alpha", "OnInitEvent Alpha", "call1 Alpha 1", "call2 Alpha 2"], Calls);
        Assert.False(_module.IsOpen("Alpha"));
        // Once the window is loaded the call runs at once; no frame is stepped before the check.
        _module.CallUI("Alpha", (c, _) => Calls.Add("now"));
        Assert.Equal("now", Calls[^1]);
    }

    [Fact]
    public void Two_opens_during_a_load_open_once_with_the_second_arguments()
    {
        _module.OpenWindow("Alpha", "first");
        _module.OpenWindow("Alpha", "second");
        LoadAll();

        // The second open replaces the arguments of the first instead of adding another open, so
        // "first" never reaches a hook.
        Assert.Equal(["OnInit Alpha", "OnInitEvent Alpha", "OnOpen Alpha [second]", "OnOpenEvent Alpha"], Calls);
    }

    [Fact]
    public void Open_then_close_during_the_load_ends_hidden_and_still_delivers_queued_calls()
    {
        _module.OpenWindow("Alpha");
        _module.CallUI("Alpha", (_, _) => Calls.Add("call"));
        _module.CloseWindow("Alpha");
        LoadAll();

        Assert.False(_module.IsOpen("Alpha"));
        // The close cancels the pending open, so neither open nor close hooks run. The queued call
        // does not depend on the window being shown and still arrives.
        Assert.Equal(["OnInit Alpha", "OnInitEvent Alpha", "call"], Calls);
    }

    [Fact]
    public void Reopening_an_open_window_runs_the_close_hooks_then_the_open_hooks_without_hiding_it()
    {
        _module.OpenWindow("Alpha");
        LoadAll();
        Calls.Clear();
        var window = State("Alpha").UIWindow!.SceneObject;
        var hidden = false;
        // Replaces the recording close callback with one that also looks at the window at that
        // moment. The |= keeps a hidden state once seen, even if the window is visible again
        // afterwards.
        WidgetModule.OnCloseEvent = c => { Calls.Add("OnCloseEvent " + c.UIName); hidden |= !window.ActiveSelf; };

        _module.OpenWindow("Alpha", 7);

        Assert.Equal(["OnClose Alpha", "OnCloseEvent Alpha", "OnOpen Alpha [7]", "OnOpenEvent Alpha"], Calls);
        Assert.False(hidden);
    }

    [Fact]
    public void Toggle_opens_a_hidden_window_and_hides_an_open_one()
    {
        _module.LoadWindow("Alpha", false);
        LoadAll();

        _module.ToggleWindow("Alpha");
        Assert.True(_module.IsOpen("Alpha"));
        _module.ToggleWindow("Alpha");
        Assert.False(_module.IsOpen("Alpha"));
        // Skip(2) drops the OnInit and OnInitEvent entries from the load. Toggling passes no
        // arguments, hence the empty brackets.
        Assert.Equal(["OnOpen Alpha []", "OnOpenEvent Alpha", "OnClose Alpha", "OnCloseEvent Alpha"], Calls.Skip(2));
    }

    [Fact]
    public void Windows_requested_together_load_one_after_another_in_request_order()
    {
        var most = 0;
        foreach (var name in WindowSetFixture.Plain)
        {
            _module.OpenWindow(name);
        }
        // The condition is evaluated while the engine steps, so it doubles as the sampler for the
        // highest number of loads running together.
        Assert.True(_engine.Engine.StepUntil(() =>
        {
            most = Math.Max(most, _module.LoadingUICount);
            return WindowSetFixture.Plain.All(_module.IsOpen);
        }));

        Assert.Equal(1, most);
        // The space after "OnInit" in the filter matters: without it the "OnInitEvent" entries
        // would match too.
        Assert.Equal(["OnInit Alpha", "OnInit Beta", "OnInit Gamma"], Calls.Where(c => c.StartsWith("OnInit ", StringComparison.Ordinal)));
    }

    [Fact]
    public void DestroyWindows_keeps_the_windows_of_the_named_scene_and_those_kept_forever()
    {
        foreach (var name in WindowSetFixture.Plain)
        {
            _module.OpenWindow(name);
        }
        LoadAll();
        // Each record covers one case: Alpha belongs to the scene that is kept, Beta to another
        // scene, and Gamma to another scene but is marked forever. Only Beta may go.
        State("Alpha").CurrentScene = "Table";
        State("Beta").CurrentScene = "Lobby";
        State("Gamma").CurrentScene = "Lobby";
        State("Gamma").IsForever = true;
        var destroyedEnd = 0;
        State("Beta").SetOnDestroyEndEvent(() => destroyedEnd++);

        _module.DestroyWindows("Table");

        Assert.Equal(["Alpha", "Gamma"], _module.UIWindows.Keys.Order());
        Assert.Equal(1, destroyedEnd);
        // Beta is already gone, so this second request only writes a log message.
        _module.DestroyWindow("Beta");
        Assert.Contains("Beta has been destroyed", _log.Messages(LogType.Log).Last());
    }

    [Fact]
    public void A_dynamic_window_is_a_copy_on_its_layer_destroyed_when_closed_while_its_template_stays_hidden()
    {
        // The template "Alpha" is loaded under its own name and stays hidden, while the window
        // shown is a copy named "Alpha#2". Both have a record in the module, so the template can
        // be checked separately.
        var state = _module.OpenDynamicWindow("Alpha", "Alpha#2", LayerConst.Tip, "x");
        LoadAll();

        Assert.Same(state, State("Alpha#2"));
        Assert.Equal(LayerConst.Tip, state.UIType);
        Assert.False(state.IsStaticUI);
        Assert.True(_module.IsOpen("Alpha#2"));
        Assert.False(_module.IsOpen("Alpha"));
        var copy = state.UIWindow!;
        Assert.Equal(("Alpha#2", "Alpha#2", "Alpha"), (copy.SceneObject.Name, copy.UIName, copy.UITemplateName));
        Assert.NotSame(State("Alpha").UIWindow, copy);

        // Asking again for the same window name returns the existing record and opens it with the
        // new arguments. No second copy or template load is made, so "OnInit Alpha" still occurs
        // once.
        Assert.Same(state, _module.OpenDynamicWindow("Alpha", "Alpha#2", LayerConst.Tip, "y"));
        Assert.Equal("OnOpen Alpha#2 [y]", Calls.Where(c => c.StartsWith("OnOpen ", StringComparison.Ordinal)).Last());
        Assert.Single(Calls, c => c == "OnInit Alpha");

        // Closing a dynamic window destroys it, unlike a static one, which is only hidden. The
        // copy and its record are checked after one frame; the template remains loaded and hidden.
        _module.CloseWindow("Alpha#2");
        _engine.Step();
        Assert.False(_module.IsLoad("Alpha#2"));
        Assert.True(copy.IsNull());
        Assert.True(_module.IsLoad("Alpha"));
        Assert.False(_module.IsOpen("Alpha"));
    }

    [Fact]
    public void Reloading_an_open_window_replaces_its_instance_and_opens_it_again()
    {
        _module.OpenWindow("Alpha");
        LoadAll();
        var old = State("Alpha").UIWindow!;
        var reloaded = false;

        // A known window gives a non-null result and the callback tells when the reload is done;
        // an unknown name, as at the end, gives null.
        Assert.NotNull(_module.ReloadWindow("Alpha", () => reloaded = true));
        _engine.StepUntil(() => reloaded, "the reload");
        _engine.Step();

        var now = State("Alpha").UIWindow!;
        Assert.True(old.IsNull());
        Assert.NotSame(old, now);
        Assert.True(_module.IsOpen("Alpha"));
        // One open event comes from the first open and one from the reload, which opens the window
        // again because it was open before.
        Assert.Equal(2, Calls.Count(c => c == "OnOpenEvent Alpha"));
        Assert.Null(_module.ReloadWindow("Nope", null));
    }

    [Fact]
    public void CloseAllWindows_closes_the_open_windows_the_last_in_table_order_first()
    {
        _module.OpenWindow("Alpha");
        _module.LoadWindow("Beta", false);
        _module.OpenWindow("Gamma");
        LoadAll();
        Calls.Clear();

        _module.CloseAllWindows();

        // Beta was loaded but never opened, so it gets no close hooks. Gamma comes before Alpha
        // because the table is walked from its end.
        Assert.Equal(["OnClose Gamma", "OnCloseEvent Gamma", "OnClose Alpha", "OnCloseEvent Alpha"], Calls);
        Assert.DoesNotContain(WindowSetFixture.Plain, _module.IsOpen);
    }

    [Fact]
    public void DestroyAllWindows_destroys_the_loaded_windows_and_leaves_those_still_loading()
    {
        _module.OpenWindow("Alpha");
        LoadAll();
        var alpha = State("Alpha").UIWindow!;
        // No frame is stepped after this request, so Beta is still loading when everything is
        // destroyed. Its record survives and the open it asked for is still carried out.
        _module.OpenWindow("Beta");

        _module.DestroyAllWindows();

        Assert.Equal(["Beta"], _module.UIWindows.Keys);
        Assert.True(alpha.IsNull());
        LoadAll();
        Assert.True(_module.IsOpen("Beta"));
    }

    [Fact]
    public void A_destroyed_window_is_hidden_at_once_and_reopened_before_the_sweep_with_only_its_new_controller()
    {
        _module.OpenWindow("Alpha");
        LoadAll();
        var old = State("Alpha").UIWindow!;
        var window = old.SceneObject;

        // The effects are checked without stepping a frame: the object is inactive and the old
        // controller already counts as null.
        _module.DestroyWindow("Alpha");
        Assert.False(window.ActiveSelf);
        Assert.True(old.IsNull());

        _module.OpenWindow("Alpha");
        LoadAll();
        var now = State("Alpha").UIWindow!;
        // Single fails on zero or several controllers, so the old controller must not remain
        // beside the new one on the object the window now uses.
        Assert.Same(now, Assert.Single(now.SceneObject.GetComponents<WidgetController>()));
        Assert.True(_module.IsOpen("Alpha"));
    }

    [Fact]
    public void The_typed_forms_name_a_window_by_its_controller_type()
    {
        WinBeta? typed = null;
        // Starts as a real object so that the null expected later proves the callback ran and was
        // handed null. WinAlpha names the window "Alpha", but the recording bridge gives that
        // window a RecordingController, which is not a WinAlpha.
        var untyped = new object();
        _module.CallUI<WinBeta>((c, _) => typed = c);
        LoadAll();
        _module.CallUI<WinAlpha>((c, _) => untyped = c);
        LoadAll();

        Assert.Same(State("Beta").UIWindow, typed);
        Assert.Null(untyped);
        // CallUI loaded Beta without showing it, so the toggle opens it.
        _module.ToggleWindow<WinBeta>();
        Assert.True(_module.IsOpen<WinBeta>());
        _module.CloseWindow<WinBeta>();
        Assert.False(_module.IsOpen<WinBeta>());
    }

    [Fact]
    public void A_dynamic_window_waiting_for_a_missing_template_goes_with_it_and_a_later_open_tries_again()
    {
        _module.OpenDynamicWindow("Missing", "Missing#1", LayerConst.Tip);
        _engine.StepUntil(() => PathReports("Missing") == 1, "the missing template");
        Assert.False(_module.IsLoad("Missing#1"));

        // The failed load has to remove the template's record as well as the copy's. If either
        // stayed, this request could wait on a load that never ends instead of causing a second
        // report.
        _module.OpenDynamicWindow("Missing", "Missing#1", LayerConst.Tip);
        _engine.StepUntil(() => PathReports("Missing") == 2, "the second try");
        Assert.Empty(_module.UIWindows);
        Assert.Equal(0, _module.LoadingUICount);
    }

    [Fact]
    public void A_missing_template_is_reported_and_does_not_block_later_loads()
    {
        _module.OpenWindow("Missing");
        _module.OpenWindow("Alpha");
        _engine.StepUntil(() => _module.IsOpen("Alpha"), "the window after the missing one");

        // A local function, so the count is taken afresh from the log each time the step condition
        // is checked.
        int Reports() => PathReports("Missing");
        Assert.Equal(1, Reports());
        Assert.False(_module.IsLoad("Missing"));
        Assert.Equal(0, _module.LoadingUICount);
        _module.OpenWindow("Missing");
        _engine.StepUntil(() => Reports() == 2, "the second try");
        Assert.False(_module.IsLoad("Missing"));
    }

    [Fact]
    public void Misuse_is_reported_and_leaves_the_records_alone()
    {
        var state = _module.LoadWindow("Alpha", false);
        // The first load is still running. The refused call must not change its record:
        // OpenWhenFinish stays false although this call asked for true.
        Assert.Throws<AssertionException>(() => _module.LoadWindow("Alpha", true));
        Assert.Same(state, State("Alpha"));
        Assert.False(state.OpenWhenFinish);
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("[LoadWindow]多次重复LoadWindow: Alpha", StringComparison.Ordinal));

        _module.CallDynamicUI("Nobody", (_, _) => Calls.Add("never"));
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("找不到UIState: Nobody", StringComparison.Ordinal));
        Assert.Throws<AssertionException>(() => _module.CallUI("Alpha", null!));

        // The setter reports a negative count but still stores it, so the test sets the count back
        // to 0 afterwards.
        _module.LoadingUICount = -1;
        Assert.Equal(-1, _module.LoadingUICount);
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("Error ---- LoadingUICount < 0", StringComparison.Ordinal));
        _module.LoadingUICount = 0;
        Assert.DoesNotContain("never", Calls);
    }
}

/// <summary>Names the window "Alpha", whose controllers are of another type.</summary>
internal sealed class WinAlpha : WidgetController;
