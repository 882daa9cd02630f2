/*
 * Checks which canvas graphics a screen point hits, in what order, and which handlers then receive
 * pointer events. The constructor builds a shared scene of an event system, an overlay canvas with
 * a raycaster, and two overlapping squares whose events go to one log. Tests either query the
 * event system directly through Under, or drive scripted input with MoveTo and Click and compare
 * the log. Both routes take coordinates from the bottom left. Each query test steps the engine
 * before its first query, so that a frame has processed the canvas.
 */
using System.Numerics;
using Engine.Backends;
using Engine.CanvasUI;
using Engine.Core;
using Engine.EventSystems;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using static Engine.Tests.CanvasUI.Ui;

namespace Engine.Tests.CanvasUI;

/// <summary>
/// Pointer events on canvas graphics: an overlay canvas on a 1280 × 720 screen with image A at
/// (100–300, 100–300) pixels and image B, drawn after it, at (200–400, 200–400).
/// </summary>
public sealed class GraphicRaycasterTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _log = [];
    private readonly Canvas _canvas;
    private readonly Image _a;
    private readonly Image _b;

    /// <summary>
    /// B is added after A, so it is in front where they overlap, from 200 to 300 on both axes.
    /// (250, 250) therefore hits both, (150, 150) only A and (350, 350) only B.
    /// </summary>
    public GraphicRaycasterTests()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        _canvas = Overlay();
        _canvas.SceneObject.AddComponent<GraphicRaycaster>();
        _a = Square("A", _canvas.Transform, new Vector2(200f, 200f));
        _b = Square("B", _canvas.Transform, new Vector2(300f, 300f));
        PointerLog.On(_a.SceneObject, _log);
        PointerLog.On(_b.SceneObject, _log);
    }

    public void Dispose() => _engine.Dispose();

    private static Image Square(string name, Transform parent, Vector2 centre, float side = 200f) =>
        Image(name, parent, Vector2.Zero, centre, new Vector2(side, side));

    private ScriptedInput Mouse => (ScriptedInput)_engine.Loop.Backends.Input;

    /// <summary>Puts the pointer at screen pixel (x, y), origin at the bottom left, and runs a frame.</summary>
    private void MoveTo(float x, float y)
    {
        Mouse.PointerPosition = new Vector2(x, 720f - y);
        _engine.Step();
    }

    /// <summary>
    /// Press and release each get their own frame, so the event system sees the button held before
    /// it sees it let go.
    /// </summary>
    private void Click()
    {
        Mouse.Press(KeyCode.Mouse0);
        _engine.Step();
        Mouse.Release(KeyCode.Mouse0);
        _engine.Step();
    }

    /// <summary>
    /// Builds its own event data, so it neither reads nor moves the scripted mouse, and Y needs no
    /// flip.
    /// </summary>
    private static List<RaycastResult> Under(float x, float y)
    {
        var results = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(x, y) }, results);
        return results;
    }

    private static string[] Names(List<RaycastResult> results) => [.. results.Select(r => r.sceneObject!.Name)];

    [Fact]
    public void Graphics_under_the_pointer_come_front_first_and_only_raycast_targets_count()
    {
        _engine.Step();
        Assert.Equal(["B", "A"], Names(Under(250f, 250f)));
        Assert.Equal(["A"], Names(Under(150f, 150f)));
        Assert.Empty(Under(50f, 50f));
        var front = Under(250f, 250f)[0];
        // An overlay has no camera ray to measure along, so its hits report distance 0 and are
        // ordered by other values.
        Assert.Equal((0f, _b.depth, 0), (front.distance, front.depth, front.sortingOrder));

        // No step follows these changes: the raycast has to read the target flag and the active
        // state when it is asked.
        _b.raycastTarget = false;
        Assert.Equal(["A"], Names(Under(250f, 250f)));
        _b.raycastTarget = true;
        _b.SceneObject.SetActive(false);
        Assert.Equal(["A"], Names(Under(250f, 250f)));
    }

    [Fact]
    public void A_child_is_hit_before_its_parent_and_a_graphic_seen_from_behind_is_skipped()
    {
        // Inner covers 190 to 210 on both axes around A's centre. B starts at (200, 200), so it is
        // switched off to keep it out of the result.
        var inner = Image("Inner", _a.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
        _b.SceneObject.SetActive(false);
        _engine.Step();
        Assert.Equal(["Inner", "A"], Names(Under(200f, 200f)));

        // Half a turn about Y leaves Inner over the same point but facing away, so only the
        // reversed check can drop it. Clearing that flag brings it back.
        inner.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Assert.Equal(["A"], Names(Under(200f, 200f)));
        _canvas.GetComponent<GraphicRaycaster>()!.ignoreReversedGraphics = false;
        Assert.Equal(["Inner", "A"], Names(Under(200f, 200f)));
    }

    /// <summary>
    /// The shared canvas has order 0, so 1 puts Top before both squares and -1 puts it after them.
    /// Top spans 225 to 275 and so covers the tested point.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Top", "B", "A" })]
    [InlineData(-1, new[] { "B", "A", "Top" })]
    public void Overlay_canvases_are_hit_in_their_sorting_order(int sortingOrder, string[] expected)
    {
        var other = Overlay("Other", sortingOrder);
        other.SceneObject.AddComponent<GraphicRaycaster>();
        Square("Top", other.Transform, new Vector2(250f, 250f), side: 50f);
        _engine.Step();

        Assert.Equal(expected, Names(Under(250f, 250f)));
    }

    [Fact]
    public void An_overlay_is_hit_before_the_scene_behind_it()
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        // A camera depth above the canvas's sorting order of 0 must still not lift the box over
        // the overlay.
        eye.AddComponent<Camera>().depth = 5f;
        eye.AddComponent<PhysicsRaycaster>();
        var box = new SceneObject("Box").AddComponent<BoxCollider>();
        box.size = new Vector3(100f, 100f, 1f);
        _engine.Step();

        Assert.Equal(["B", "A", "Box"], Names(Under(250f, 250f)));
    }

    [Fact]
    public void A_camera_canvas_is_hit_along_its_cameras_ray_at_the_plane_distance()
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = eye.AddComponent<Camera>();
        _canvas.renderMode = RenderMode.ScreenSpaceCamera;
        _canvas.worldCamera = camera;
        // From the camera at Z -10, a plane 30 away lies at Z 20. Pixel (150, 150) is off the
        // screen's centre, so its ray is slanted and cannot be shorter than 30.
        _canvas.planeDistance = 30f;
        _engine.Step();

        var results = Under(150f, 150f);
        Assert.Equal(["A"], Names(results));
        Assert.Same(camera, results[0].module!.eventCamera);
        Assert.Equal(20f, results[0].worldPosition.Z, 1e-3f);
        Assert.True(results[0].distance >= 30f, $"distance {results[0].distance}");
        Assert.Equal(["B", "A"], Names(Under(250f, 250f)));
    }

    /// <summary>
    /// At (250, 250) B takes over from A. The move to (350, 350) stays on B and logs nothing, and
    /// (50, 50) is empty, so B is exited.
    /// </summary>
    [Fact]
    public void Pointer_events_reach_the_handlers_of_the_front_graphic()
    {
        MoveTo(150f, 150f);
        MoveTo(250f, 250f);
        Click();
        MoveTo(350f, 350f);
        MoveTo(50f, 50f);

        Assert.Equal(["enter A", "exit A", "enter B", "down B", "up B", "click B", "exit B"], _log);
    }

    /// <summary>
    /// The pressed graphic A keeps receiving the drag and the release, while B, under the pointer
    /// at release, gets only the drop. No click is logged, because press and release happen on
    /// different graphics.
    /// </summary>
    [Fact]
    public void Dragging_from_one_graphic_to_another_drops_there()
    {
        MoveTo(150f, 150f);
        Mouse.Press(KeyCode.Mouse0);
        _engine.Step();
        MoveTo(350f, 350f);
        Mouse.Release(KeyCode.Mouse0);
        _engine.Step();

        Assert.Equal(["enter A", "down A", "exit A", "enter B", "begin-drag A", "drag A", "up A", "drop B", "end-drag A"], _log);
    }
}
