/*
 * Drives the event system with a scripted mouse and checks which pointer events arrive and in what
 * order. The constructor builds a camera with a raycaster, an event system and two boxes whose
 * handlers write to one shared log. MoveTo, Press and Release each change the mouse and then step
 * the engine one frame, so a test is a row of single-input frames followed by a comparison with
 * the log. The ordering tests skip the mouse and call RaycastAll directly to look at the sorted
 * hits alone.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Core;
using Engine.EventSystems;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.EventSystems;

/// <summary>
/// Pointer routing through the event system and the physics raycaster: a camera at z = -10
/// looking at boxes A (left) and B (right); the scripted mouse moves over them in window pixels.
/// </summary>
public sealed class PointerEventTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so an engine exists by the time the
    /// first scene object is made.
    /// </summary>
    private readonly TestEngine _engine = new();
    private readonly List<string> _log = [];
    private readonly Camera _camera;
    private readonly EventSystem _events;

    public PointerEventTests()
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = eye.AddComponent<Camera>();
        eye.AddComponent<PhysicsRaycaster>();
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Box("A", new Vector3(-2f, 0f, 0f));
        Box("B", new Vector3(2f, 0f, 0f));
    }

    public void Dispose() => _engine.Dispose();

    private ScriptedInput Mouse => (ScriptedInput)_engine.Loop.Backends.Input;

    /// <summary>
    /// With logged set to false the box has a collider but no handler of its own, which leaves its
    /// events to an ancestor.
    /// </summary>
    private SceneObject Box(string name, Vector3 position, Transform? parent = null, bool logged = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        if (logged)
        {
            PointerLog.On(obj, _log);
        }
        return obj;
    }

    /// <summary>Moves the pointer over a world point (plus a pixel offset) and runs a frame.</summary>
    private void MoveTo(Vector3 world, float dx = 0f)
    {
        var screen = _camera.WorldToScreenPoint(world);
        // Screen points count y from the bottom and the window pointer counts it from the top, so
        // y is flipped in the 720-pixel-high window: a point at y = 700 becomes pointer y = 20.
        Mouse.PointerPosition = new Vector2(screen.X + dx, 720f - screen.Y);
        _engine.Step();
    }

    private void Press()
    {
        Mouse.Press(KeyCode.Mouse0);
        _engine.Step();
    }

    private void Release()
    {
        Mouse.Release(KeyCode.Mouse0);
        _engine.Step();
    }

    private static readonly Vector3 _a = new(-2f, 0f, 0f);
    private static readonly Vector3 _b = new(2f, 0f, 0f);
    /// <summary>
    /// Three units above the line through both boxes, so moving here leaves whichever box was under
    /// the pointer.
    /// </summary>
    private static readonly Vector3 _nothing = new(0f, 3f, 0f);

    [Fact]
    public void Enter_and_exit_follow_the_pointer_from_box_to_box()
    {
        MoveTo(_nothing);
        MoveTo(_a);
        // Two pixels sideways is still on A. The log must show no second "enter A" for it.
        MoveTo(_a, dx: 2f);
        MoveTo(_b);
        MoveTo(_nothing);

        Assert.Equal(["enter A", "exit A", "enter B", "exit B"], _log);
    }

    [Fact]
    public void A_press_and_release_on_a_box_is_a_click()
    {
        MoveTo(_a);
        Press();
        Release();

        Assert.Equal(["enter A", "down A", "up A", "click A"], _log);
    }

    [Fact]
    public void Dragging_from_one_box_to_the_other_drops_there_and_clicks_nothing()
    {
        MoveTo(_a);
        Press();
        MoveTo(_b);
        Release();

        // The move frame reports the hover change before the drag starts. On release, "up" and
        // "end-drag" go to A, which was pressed, while "drop" goes to B under the pointer, and no
        // click follows because the two differ.
        Assert.Equal(["enter A", "down A", "exit A", "enter B", "begin-drag A", "drag A", "up A", "drop B", "end-drag A"], _log);
    }

    [Fact]
    public void A_drag_begins_only_beyond_the_threshold()
    {
        MoveTo(_a);
        Press();
        // Four pixels do not pass the default threshold, so the release still counts as a plain
        // click.
        MoveTo(_a, dx: 4f);
        Release();
        Assert.DoesNotContain("begin-drag A", _log);
        Assert.Equal("click A", _log[^1]);

        _log.Clear();
        _events.pixelDragThreshold = 3;
        Press();
        // The pointer was left at an offset of 4 by the first half, so the press happens there and
        // moving back to 0 travels 4 pixels, which is beyond the new threshold of 3.
        MoveTo(_a, dx: 0f);
        Release();
        // A short drag that ends where it began is still a click on the object pressed.
        Assert.Equal(["down A", "begin-drag A", "drag A", "up A", "click A", "end-drag A"], _log);
    }

    [Fact]
    public void A_click_on_overlapping_objects_goes_to_the_nearer_one()
    {
        // On the line from the camera to A, in front of it.
        Box("Near", new Vector3(-1.4f, 0f, -3f));
        // The line from z = -10 to A reaches x = -1.4 after 7 of its 10 units in z, so this one
        // screen point covers both boxes.
        MoveTo(_a);
        Press();
        Release();

        Assert.Equal(["enter Near", "down Near", "up Near", "click Near"], _log);
    }

    [Fact]
    public void Events_bubble_up_to_handlers_on_parents_and_enter_reaches_every_ancestor()
    {
        var parent = new SceneObject("Parent");
        PointerLog.On(parent, _log);
        // The child has the collider and the parent has the only handler, so each logged event has
        // climbed one level from the object that was hit.
        Box("Child", new Vector3(0f, -3f, 0f), parent.Transform, logged: false);

        MoveTo(new Vector3(0f, -3f, 0f));
        Press();
        Release();
        MoveTo(_nothing);

        Assert.Equal(["enter Parent", "down Parent", "up Parent", "click Parent", "exit Parent"], _log);
    }

    [Fact]
    public void Disabled_handlers_hear_nothing_and_a_throwing_handler_does_not_stop_the_others()
    {
        var a = SceneObject.Find("A")!;
        // The disabled log shares its list with the second one added below. If it still heard
        // events, each entry would appear twice.
        a.GetComponent<PointerLog>()!.Enabled = false;
        a.AddComponent<Throwing>();
        PointerLog.On(a, _log);
        using var capture = new LogCapture();

        MoveTo(_a);
        Press();
        Release();

        Assert.Equal(["enter A", "down A", "up A", "click A"], _log);
        Assert.Contains(capture.Messages(Engine.Diagnostics.LogType.Exception), m => m.Contains("handler failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Quick_presses_on_the_same_object_count_up_and_a_stopped_event_system_lets_go()
    {
        var counter = SceneObject.Find("B")!.AddComponent<ClickCounter>();
        MoveTo(_b);
        Press();
        Release();
        Press();
        Release();
        Assert.Equal([1, 2], counter.Counts);

        // No frame is stepped after this, so the exit event and the clearing of the current event
        // system must happen while disabling.
        _events.Enabled = false;
        Assert.Equal("exit B", _log[^1]);
        Assert.Null(EventSystem.current);
    }

    [Fact]
    public void Results_are_ordered_by_camera_depth_before_distance()
    {
        // A second camera drawn later (higher depth) sees a far box where the first sees A.
        var overlay = new SceneObject("Overlay Camera");
        overlay.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = overlay.AddComponent<Camera>();
        camera.depth = 1f;
        // The two masks split the scene: this camera sees just layer 8, and the first camera sees
        // everything but layer 8. Each box is therefore found through one camera.
        camera.cullingMask = 1 << 8;
        overlay.AddComponent<PhysicsRaycaster>();
        // Twice as far from the camera as A on the same line: (-4, 0, 20) against (-2, 0, 10) from
        // the eye. Sorting by distance alone would put A first.
        Box("Far", new Vector3(-4f, 0f, 10f)).Layer = 8;
        _camera.cullingMask = ~(1 << 8);
        // Half of the 720-pixel height is the same row from either edge, so no flip is needed
        // here.
        var data = new PointerEventData(_events) { position = new Vector2(_camera.WorldToScreenPoint(_a).X, 360f) };
        var results = new List<RaycastResult>();

        _events.RaycastAll(data, results);

        Assert.Equal(["Far", "A"], results.Select(r => r.sceneObject!.Name));
        Assert.Same(camera, results[0].module!.eventCamera);
    }

    /// <summary>
    /// The rows test the keys from strongest to weakest. Higher layer, order and depth come first
    /// even when farther away, then the smaller distance wins. In the last row b and c tie at 2 and
    /// keep the order in which they were found.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // results as name:sortingLayer:sortingOrder:depth:distance, the order expected
        { "a:0:0:0:5 b:1:0:0:9", "b a" },
        { "a:0:0:0:5 b:0:2:0:9 c:0:1:0:1", "b c a" },
        { "a:0:0:1:5 b:0:0:3:9", "b a" },
        { "a:0:0:0:5 b:0:0:0:2 c:0:0:0:2", "b c a" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Results_of_one_raycaster_are_ordered_by_sorting_layer_order_depth_and_distance(string found, string expected)
    {
        // Leaves the scripted raycaster as the one source of results, so the boxes of the fixture
        // cannot get into the list.
        SceneObject.Find("Camera")!.GetComponent<PhysicsRaycaster>()!.Enabled = false;
        var raycaster = new SceneObject("Scripted").AddComponent<ScriptedRaycaster>();
        raycaster.Results = [.. found.Split(' ').Select(f => f.Split(':')).Select(f => new RaycastResult
        {
            sceneObject = new SceneObject(f[0]),
            sortingLayer = int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture),
            sortingOrder = int.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture),
            depth = int.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture),
            distance = float.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture),
        })];
        var results = new List<RaycastResult>();

        _events.RaycastAll(new PointerEventData(_events), results);

        Assert.Equal(expected.Split(' '), results.Select(r => r.sceneObject!.Name));
    }

    [Fact]
    public void A_raycaster_derived_from_the_physics_one_can_rewrite_what_it_found()
    {
        var eye = SceneObject.Find("Camera")!;
        // The old raycaster goes before the derived one is added, because a lookup by the base
        // type would match the derived one too.
        EngineObject.DestroyImmediate(eye.GetComponent<PhysicsRaycaster>());
        eye.AddComponent<FarthestFirst>();
        // On the line from the camera to A, in front of it.
        Box("Near", new Vector3(-1.4f, 0f, -3f));

        MoveTo(_a);
        Press();
        Release();

        Assert.Equal(["enter A", "down A", "up A", "click A"], _log);
        Assert.True(_events.IsPointerOverSceneObject());
    }

    private sealed class Throwing : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("handler failed");
    }

    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public List<int> Counts { get; } = [];

        public void OnPointerClick(PointerEventData eventData) => Counts.Add(eventData.clickCount);
    }

    private sealed class ScriptedRaycaster : BaseRaycaster
    {
        public RaycastResult[] Results { get; set; } = [];

        public override Camera? eventCamera => null;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
        {
            foreach (var r in Results)
            {
                // The index is the length of the list before the add, so it records the order of
                // finding, counted across what the list already held.
                resultAppendList.Add(r with { module = this, index = resultAppendList.Count });
            }
        }
    }

    /// <summary>Reverses the physics order (farthest first) by rewriting the distances it appended.</summary>
    private sealed class FarthestFirst : PhysicsRaycaster
    {
        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
        {
            // Entries before this position were in the list already and keep their distances.
            var before = resultAppendList.Count;
            base.Raycast(eventData, resultAppendList);
            for (var i = before; i < resultAppendList.Count; i++)
            {
                var r = resultAppendList[i];
                // Nearer sorts first, so negating turns the order round: distances of about 7 for
                // Near and 10 for A become -7 and -10, and A wins.
                r.distance = -r.distance;
                resultAppendList[i] = r;
            }
        }
    }
}
