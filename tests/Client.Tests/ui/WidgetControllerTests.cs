/*
 * Opens template windows through the module and checks what their controllers do: finding child
 * objects, closing and destroying themselves, and calling script callbacks. The constructor
 * deliberately leaves out the UI root, so the first window opened has to cause its creation. The
 * captured log is part of the results, because a failed lookup shows up as a null plus an error
 * message. The last test leaves windows aside and follows a plain behaviour through deletion and
 * application quit.
 */
using Client.Tests.Resource;
using Engine.Core;
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Ui;

public sealed class WidgetControllerTests(WindowSetFixture set) : IClassFixture<WindowSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine = new(set);
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Loading takes several frames, so the engine is stepped until the module reports the window
    /// open; only then is UIWindow read from its record.
    /// </summary>
    private WidgetController Open(string name)
    {
        var module = WidgetModule.Instance;
        module.OpenWindow(name);
        _engine.StepUntil(() => module.IsOpen(name), name);
        return module.UIWindows[name].UIWindow!;
    }

    [Fact]
    public void A_missing_ui_root_is_reported_and_created_so_windows_still_hang_under_it()
    {
        var window = Open("Alpha");

        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("UI Root/Camera", StringComparison.Ordinal));
        Assert.Same(SceneObject.Find("UI Root/Camera")!.Transform, window.Transform.Parent);
        Assert.IsType<LuaWidgetController>(window);
    }

    [Fact]
    public void Lookups_search_in_pre_order_and_by_path()
    {
        var window = Open(WindowSetFixture.Nested);

        // "Target" exists twice. Pre-order goes down through Header and Deep before it reaches the
        // window's second child, so the deep one is found.
        var first = window.FindSceneObject("Target")!;
        Assert.Equal("Deep", first.Transform.Parent!.SceneObject.Name);
        Assert.Same(first.Transform, window.GetControl("Transform", "Header/Deep/Target"));
        Assert.Same(first, window.GetControl<SceneObject>("Header/Deep/Target"));
        Assert.Same(window, window.GetControl(nameof(LuaWidgetController), string.Empty));
        // The search covers descendants only: the window's own name is not found from its own
        // transform.
        Assert.Null(WidgetController.DFSFindObject(window.Transform, WindowSetFixture.Nested));

        // With false as the last argument a miss returns null silently. The reported miss below
        // uses another name, "Gone", so the two log checks cannot be confused.
        Assert.Null(window.GetControl("Transform", "Header/Nope", null, false));
        Assert.DoesNotContain(_log.Messages(LogType.Error), m => m.Contains("Header/Nope", StringComparison.Ordinal));
        Assert.Null(window.GetControl("Transform", "Header/Gone"));
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("Control Error: Header/Gone", StringComparison.Ordinal));
        Assert.Null(window.FindSceneObject("Nobody"));
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("Find GemeObject Error: Nobody", StringComparison.Ordinal));
        Assert.Same(first.Transform, window.FindControl<Transform>("Target"));
        Assert.Null(window.FindControl<Transform>("Nobody"));
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("Find UI Control Error: Nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void A_controller_closes_and_destroys_its_own_window_by_default()
    {
        var window = Open("Alpha");

        window.CloseWindow();
        Assert.False(WidgetModule.Instance.IsOpen("Alpha"));
        window.Destroy();
        Assert.False(WidgetModule.Instance.IsLoad("Alpha"));
    }

    [Fact]
    public void Script_callbacks_run_on_close_and_each_frame_while_the_window_is_active()
    {
        var window = (LuaWidgetController)Open("Alpha");
        var (closes, updates) = (0, 0);
        window.SetOnCloseEvent(() => closes++);
        window.SetOnUpdateEvent(() => updates++);

        _engine.Step(3);
        Assert.Equal(3, updates);
        window.CloseWindow();
        // Three more frames after the close leave updates at 3, so a hidden window gets no update
        // calls.
        _engine.Step(3);
        Assert.Equal((1, 3), (closes, updates));
        // With the callback cleared, a further close must neither fail nor count, so closes stays
        // at 1.
        window.SetOnCloseEvent(null);
        window.CloseWindow();
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Delete_destroys_the_object_unless_the_application_is_quitting()
    {
        var first = new SceneObject("first").AddComponent<MBehaviour>();
        var destroyed = new List<MBehaviour>();
        first.DestroyEvent = destroyed.Add;
        first.Delete();
        // The destruction is checked after a frame has run, not straight after Delete.
        _engine.Step();
        Assert.True(first.SceneObject.IsNull());
        Assert.Equal([first], destroyed);

        var second = new SceneObject("second").AddComponent<MBehaviour>();
        var quits = 0;
        MBehaviour.ApplicationQuitEvent = () => quits++;
        // The quit event and the IsApplicationQuited flag are checked after the next step; from
        // then on Delete leaves the object alive.
        _engine.Engine.Loop.Quit();
        _engine.Step();
        Assert.True(MBehaviour.IsApplicationQuited);
        Assert.Equal(1, quits);
        second.Delete();
        _engine.Step();
        Assert.False(second.SceneObject.IsNull());
    }
}
