/*
 * Turns polled mouse state into handler calls on scene objects. Process runs one frame: it
 * raycasts once, shares the result among the pointers, then takes each through ProcessPress and
 * ProcessDrag, with HandleEnterAndExit in between for the left one. What must survive between
 * frames (pressed, dragged and hovered objects, click count) lives in the PointerEventData
 * instances, which handlers receive directly. Handlers can destroy objects, which is why stored
 * references go through Live when they are picked up again. Release ends whatever is in progress,
 * so that a later Process starts from rest.
 */
using System.Numerics;
using Engine.Core;
using Engine.Loop;
using EngineInput = Engine.Input.Input;

namespace Engine.EventSystems;

/// <summary>
/// The mouse as three pointers (left, right, middle button) of one event system. Each frame: one
/// raycast at the pointer; enter and exit follow the front object (left pointer); each button's
/// press, release and drag produce down, up, click, begin drag, drag, drop and end drag.
/// </summary>
internal sealed class PointerInput
{
    /// <summary>Presses on the same object within this many seconds count as one multi-click.</summary>
    private const float MultiClickSeconds = 0.3f;

    private readonly EventSystem _system;
    private readonly PointerEventData[] _pointers;
    private readonly List<RaycastResult> _results = [];
    /// <summary>
    /// False until the first Process and again after Release, when the stored position is no valid
    /// base for a delta.
    /// </summary>
    private bool _started;

    public PointerInput(EventSystem system)
    {
        _system = system;
        _pointers = new PointerEventData[3];
        for (var b = 0; b < _pointers.Length; b++)
        {
            // Array index, input button number and PointerButton value must stay equal; b = 2
            // gives Middle with id -1 - 2 = -3.
            _pointers[b] = new PointerEventData(system) { button = (PointerButton)b, pointerId = -1 - b };
        }
    }

    /// <summary>
    /// Answers from the raycast of the last Process; the destroyed check covers an object that died
    /// since then.
    /// </summary>
    public bool IsOverObject => _pointers[0].pointerCurrentRaycast.sceneObject is { IsDestroyed: false };

    public void Process()
    {
        var mouse = EngineInput.mousePosition;
        var position = new Vector2(mouse.X, mouse.Y);
        var left = _pointers[0];
        // Has to be computed before left.position is overwritten. The first frame yields zero, so
        // the jump from a stale position does not count as movement.
        var delta = _started ? position - left.position : Vector2.Zero;
        _started = true;
        left.position = position;
        left.delta = delta;
        left.scrollDelta = EngineInput.mouseScrollDelta;
        _system.RaycastAll(left, _results);
        left.pointerCurrentRaycast = Front(_results);
        // The list is reused each frame; emptying it here keeps it from holding on to scene
        // objects in between.
        _results.Clear();
        for (var b = 1; b < _pointers.Length; b++)
        {
            var other = _pointers[b];
            other.position = position;
            other.delta = delta;
            // The wheel is reported on the left pointer alone, so one turn is not seen three
            // times.
            other.scrollDelta = Vector2.Zero;
            other.pointerCurrentRaycast = left.pointerCurrentRaycast;
        }

        ProcessPress(left, 0);
        // Looked up again rather than reused, since a handler called by ProcessPress may have
        // destroyed the object.
        HandleEnterAndExit(left, Live(left.pointerCurrentRaycast.sceneObject));
        ProcessDrag(left);
        for (var b = 1; b < _pointers.Length; b++)
        {
            ProcessPress(_pointers[b], b);
            ProcessDrag(_pointers[b]);
        }
    }

    /// <summary>The event system stops: hovered objects get their exit and drags in progress their end.</summary>
    public void Release()
    {
        foreach (var pointer in _pointers)
        {
            if (pointer.dragging && Live(pointer.pointerDrag) is { } dragged)
            {
                ExecuteEvents.Execute(dragged, pointer, ExecuteEvents.endDragHandler);
            }
            pointer.dragging = false;
            pointer.pointerDrag = null;
            pointer.pointerPress = null;
            pointer.rawPointerPress = null;
            pointer.eligibleForClick = false;
            // Process fills the hover list of the left pointer only, so the other two have no
            // exits to deliver here.
            HandleEnterAndExit(pointer, null);
        }
        _started = false;
    }

    private static void ProcessPress(PointerEventData pointer, int button)
    {
        var over = Live(pointer.pointerCurrentRaycast.sceneObject);
        if (EngineInput.GetMouseButtonDown(button))
        {
            pointer.ClearUsed();
            pointer.eligibleForClick = true;
            // With no movement, ProcessDrag returns early, so a drag cannot begin in the frame of
            // the press.
            pointer.delta = Vector2.Zero;
            pointer.dragging = false;
            // Set before the down handlers run, so one of them can turn it off and let the first
            // movement start the drag.
            pointer.useDragThreshold = true;
            pointer.pressPosition = pointer.position;
            pointer.pointerPressRaycast = pointer.pointerCurrentRaycast;

            // The press goes to the nearest object up the hierarchy that takes it; failing a down
            // handler, the click handler is the pressed object (so that a click can still follow).
            var pressed = ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var now = Time.unscaledTime;
            // Relies on the release having moved the old pointerPress into lastPress, and must
            // precede the assignment of pointerPress below, which overwrites lastPress. Time runs
            // from press to press: presses on one object at 10.0, 10.2 and 10.6 count 1, 2, then
            // 1, as 0.4 is not under 0.3.
            pointer.clickCount = ReferenceEquals(pressed, pointer.lastPress) && pressed is not null && now - pointer.clickTime < MultiClickSeconds
                ? pointer.clickCount + 1
                : 1;
            pointer.clickTime = now;
            pointer.pointerPress = pressed;
            pointer.rawPointerPress = over;
            pointer.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        }
        if (EngineInput.GetMouseButtonUp(button))
        {
            ExecuteEvents.Execute(Live(pointer.pointerPress), pointer, ExecuteEvents.pointerUpHandler);
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var pressed = Live(pointer.pointerPress);
            // Pressed object and click target are both looked up after the up handlers ran. A
            // release gives either a click or a drop, and the click wins when both would apply.
            if (pressed is not null && ReferenceEquals(pressed, clickTarget) && pointer.eligibleForClick)
            {
                ExecuteEvents.Execute(pressed, pointer, ExecuteEvents.pointerClickHandler);
            }
            else if (pointer.dragging && Live(pointer.pointerDrag) is not null)
            {
                ExecuteEvents.ExecuteHierarchy(over, pointer, ExecuteEvents.dropHandler);
            }
            pointer.eligibleForClick = false;
            pointer.pointerPress = null;
            pointer.rawPointerPress = null;
            // End drag follows drop, and dragging is cleared only afterwards, so both kinds of
            // handler still see it as true.
            if (pointer.dragging && Live(pointer.pointerDrag) is { } dragged)
            {
                ExecuteEvents.Execute(dragged, pointer, ExecuteEvents.endDragHandler);
            }
            pointer.dragging = false;
            pointer.pointerDrag = null;
        }
    }

    private void ProcessDrag(PointerEventData pointer)
    {
        var dragged = Live(pointer.pointerDrag);
        if (dragged is null || !pointer.IsPointerMoving())
        {
            return;
        }
        if (!pointer.dragging && ExceedsThreshold(pointer))
        {
            // Begin handlers run while dragging is still false; the same frame then goes on to
            // deliver the first drag event.
            ExecuteEvents.Execute(dragged, pointer, ExecuteEvents.beginDragHandler);
            pointer.dragging = true;
        }
        if (!pointer.dragging)
        {
            return;
        }
        // Once a drag is under way, a press on another object than the dragged one is over: it gets its up and no click.
        if (!ReferenceEquals(pointer.pointerPress, dragged))
        {
            // On later frames pointerPress is already null, so Execute returns false and no second
            // up is sent.
            ExecuteEvents.Execute(Live(pointer.pointerPress), pointer, ExecuteEvents.pointerUpHandler);
            pointer.eligibleForClick = false;
            pointer.pointerPress = null;
            pointer.rawPointerPress = null;
        }
        ExecuteEvents.Execute(dragged, pointer, ExecuteEvents.dragHandler);
    }

    private bool ExceedsThreshold(PointerEventData pointer)
    {
        if (!pointer.useDragThreshold)
        {
            return true;
        }
        var threshold = (float)_system.pixelDragThreshold;
        // Measures straight-line distance from the press point, not the path travelled, and
        // compares squares to avoid a root. With a threshold of 5, an offset of (3, 4) gives 25 >=
        // 25 and starts the drag.
        return (pointer.pressPosition - pointer.position).LengthSquared() >= threshold * threshold;
    }

    /// <summary>
    /// Moves the hover to <paramref name="entered"/>: exit for the objects from the old one up to
    /// (not including) the ancestor both share, enter for the new one up to that ancestor.
    /// </summary>
    private static void HandleEnterAndExit(PointerEventData pointer, SceneObject? entered)
    {
        // A destroyed hovered object reads as null here, which sends the surviving ancestors in
        // the hover list their exit before the new chain is entered.
        var current = Live(pointer.pointerEnter);
        if (entered is null || current is null)
        {
            // Iterates over a copy, because an exit handler can change the list through the event
            // data.
            foreach (var hovered in pointer.hovered.ToArray())
            {
                ExecuteEvents.Execute(Live(hovered), pointer, ExecuteEvents.pointerExitHandler);
            }
            pointer.hovered.Clear();
            if (entered is null)
            {
                pointer.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(current, entered))
        {
            return;
        }
        // If A and B are both children of P, moving from A to B exits A and enters B while P gets
        // neither. Moving from A to P only exits A, since P is itself the common object.
        var common = CommonAncestor(current, entered);
        if (current is not null)
        {
            for (var t = current.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, pointer, ExecuteEvents.pointerExitHandler);
                pointer.hovered.Remove(t.SceneObject);
            }
        }
        // Exit handlers above still see the old pointerEnter; the enter handlers below see the new
        // one.
        pointer.pointerEnter = entered;
        for (var t = entered.Transform; t is not null && !ReferenceEquals(t.SceneObject, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, pointer, ExecuteEvents.pointerEnterHandler);
            pointer.hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        // An object counts as its own ancestor. Objects under different roots give null, which
        // makes the caller walk both chains to the top.
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ReferenceEquals(ta, tb))
                {
                    return ta.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Depends on RaycastAll leaving the list front to back. The default result has a null object,
    /// which callers treat as pointing at nothing.
    /// </summary>
    private static RaycastResult Front(List<RaycastResult> results)
    {
        foreach (var result in results)
        {
            if (result.sceneObject is not null)
            {
                return result;
            }
        }
        return default;
    }

    /// <summary>
    /// Filters destroyed objects only; inactive ones pass and are turned away by ExecuteEvents.
    /// </summary>
    private static SceneObject? Live(SceneObject? obj) => obj is { IsDestroyed: false } ? obj : null;
}
