using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// The state of one pointer (one mouse button) as the event system tracks it from frame to
/// frame, handed to every pointer-event handler. Positions are screen pixels, origin at the
/// bottom left. Main thread.
/// </summary>
public sealed class PointerEventData
{
    private SceneObject? _pointerPress;

    public PointerEventData(EventSystem? eventSystem)
    {
        this.eventSystem = eventSystem;
    }

    public EventSystem? eventSystem { get; }

    /// <summary>-1 for the left button, -2 right, -3 middle.</summary>
    public int pointerId { get; set; }

    public PointerButton button { get; set; }

    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    /// <summary>The object the pointer is over (that got the enter event).</summary>
    public SceneObject? pointerEnter { get; set; }

    /// <summary>
    /// The object that got the press (its down handler, or else its click handler), null when
    /// released; changing it keeps the previous one in <see cref="lastPress"/>.
    /// </summary>
    public SceneObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value))
            {
                return;
            }
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    public SceneObject? lastPress { get; private set; }

    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public SceneObject? rawPointerPress { get; set; }

    /// <summary>The object with a drag handler that this press may drag.</summary>
    public SceneObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects that got an enter event and no exit event yet (the hovered object and its ancestors).</summary>
    public List<SceneObject> hovered { get; } = [];

    /// <summary>A release now would still be a click.</summary>
    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }

    /// <summary>Whether a drag starts only once the pointer has moved <see cref="EventSystem.pixelDragThreshold"/> pixels.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    /// <summary>A handler marked the event as dealt with.</summary>
    public bool used { get; private set; }

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    public void Use() => used = true;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    internal void ClearUsed() => used = false;

    public override string ToString() =>
        $"{button} at {position} (enter {pointerEnter?.Name ?? "-"}, press {pointerPress?.Name ?? "-"}, drag {pointerDrag?.Name ?? "-"}{(dragging ? ", dragging" : string.Empty)})";
}
