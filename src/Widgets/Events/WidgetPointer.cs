using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Input;
using EngineInput = Engine.Input.Input;

namespace Widgets.Events;

/// <summary>
/// The mouse and keyboard as the widget cameras see them, processed once a frame. Notifications
/// go to the handler components of one object (enabled behaviours on active objects, in
/// component order; one that throws is logged and the rest still run):
/// <list type="bullet">
/// <item>hover: true to the object the pointer comes over, false to the one it leaves (held back while a press is under way; settled on release);</item>
/// <item>press: true to the object under the left button when it goes down (which also takes the keyboard focus: select notifications), false to it on release;</item>
/// <item>drag: once the pressed pointer has moved the threshold, start, then the movement of every frame it moves, then end on release, with drop to the object released over;</item>
/// <item>click (and double click, for a second click within <see cref="WidgetCamera.doubleClickSeconds"/>): release on the pressed object without a drag;</item>
/// <item>scroll: the wheel, to the object under the pointer;</item>
/// <item>to the focused object: typed text (input), every key that goes down (key), and Return (submit).</item>
/// </list>
/// </summary>
internal sealed class WidgetPointer
{
    private static readonly KeyCode[] _keys = [.. Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2))];

    private static readonly EventFunction<IWidgetPressHandler> _pressDown = static (h, _) => h.OnPress(true);
    private static readonly EventFunction<IWidgetPressHandler> _pressUp = static (h, _) => h.OnPress(false);
    private static readonly EventFunction<IWidgetHoverHandler> _hoverIn = static (h, _) => h.OnHover(true);
    private static readonly EventFunction<IWidgetHoverHandler> _hoverOut = static (h, _) => h.OnHover(false);
    private static readonly EventFunction<IWidgetSelectHandler> _selectIn = static (h, _) => h.OnSelect(true);
    private static readonly EventFunction<IWidgetSelectHandler> _selectOut = static (h, _) => h.OnSelect(false);
    private static readonly EventFunction<IWidgetClickHandler> _click = static (h, _) => h.OnClick();
    private static readonly EventFunction<IWidgetDoubleClickHandler> _doubleClick = static (h, _) => h.OnDoubleClick();
    private static readonly EventFunction<IWidgetDragHandler> _dragStart = static (h, _) => h.OnDragStart();
    private static readonly EventFunction<IWidgetDragHandler> _drag = static (h, e) => h.OnDrag(e.delta);
    private static readonly EventFunction<IWidgetDragHandler> _dragEnd = static (h, _) => h.OnDragEnd();
    private static readonly EventFunction<IWidgetDropHandler> _drop = static (h, e) => h.OnDrop(e.pointerDrag!);
    private static readonly EventFunction<IWidgetScrollHandler> _scroll = static (h, e) => h.OnScroll(e.scrollDelta.Y);
    private static readonly EventFunction<IWidgetSubmitHandler> _submit = static (h, _) => h.OnSubmit();

    private int _frame = -1;
    private bool _started;
    private SceneObject? _hovered;
    private SceneObject? _lastClick;
    private float _lastClickTime = float.NegativeInfinity;
    private KeyCode _key;
    private string _typed = string.Empty;

    public PointerEventData Data { get; } = new(null) { pointerId = -1 };

    public WidgetCamera? Camera { get; private set; }

    public SceneObject? Over { get; private set; }

    public SceneObject? Pressed { get; private set; }

    public SceneObject? Selected { get; private set; }

    public bool Dragging { get; private set; }

    private static readonly EventFunction<IWidgetKeyHandler> _keyDown = static (h, _) => h.OnKey(WidgetSystem.Current.Pointer._key);
    private static readonly EventFunction<IWidgetInputHandler> _input = static (h, _) => h.OnInput(WidgetSystem.Current.Pointer._typed);

    public void Process(int frame, float dragThreshold)
    {
        if (frame == _frame)
        {
            return;
        }
        _frame = frame;
        var mouse = EngineInput.mousePosition;
        var position = new Vector2(mouse.X, mouse.Y);
        Data.delta = _started ? position - Data.position : Vector2.Zero;
        Data.position = position;
        Data.scrollDelta = EngineInput.mouseScrollDelta;
        _started = true;

        Camera = null;
        Over = null;
        foreach (var camera in WidgetCamera.list)
        {
            if (camera.IsActiveAndEnabled && camera.RaycastFront(position, out var hit))
            {
                Camera = camera;
                Over = hit.sceneObject;
                break;
            }
        }
        Data.pointerEnter = Over;

        if (Pressed is null)
        {
            Hover(Over);
        }
        if (Data.scrollDelta.Y != 0f && Live(Over) is { } scrolled)
        {
            ExecuteEvents.Execute(scrolled, Data, _scroll);
        }
        if (EngineInput.GetMouseButtonDown(0))
        {
            Press(position);
        }
        else if (EngineInput.GetMouseButton(0) && Live(Pressed) is { } held && Data.delta != Vector2.Zero)
        {
            Drag(held, dragThreshold);
        }
        if (EngineInput.GetMouseButtonUp(0))
        {
            Release(Over);
        }
        Keyboard();
    }

    /// <summary>Moves the keyboard focus: select false to the old object, true to the new.</summary>
    public void Select(SceneObject? obj)
    {
        var old = Live(Selected);
        if (ReferenceEquals(old, obj))
        {
            return;
        }
        Selected = obj;
        ExecuteEvents.Execute(old, Data, _selectOut);
        ExecuteEvents.Execute(Live(obj), Data, _selectIn);
    }

    /// <summary>The last widget camera went away: a press under way ends, hover and focus go.</summary>
    public void Release()
    {
        if (Live(Pressed) is { } pressed)
        {
            ExecuteEvents.Execute(pressed, Data, _pressUp);
            if (Dragging)
            {
                ExecuteEvents.Execute(pressed, Data, _dragEnd);
            }
        }
        Pressed = null;
        Dragging = false;
        Hover(null);
        Select(null);
        Over = null;
        Camera = null;
        _started = false;
    }

    private void Press(Vector2 position)
    {
        Pressed = Over;
        Dragging = false;
        Data.pressPosition = position;
        Data.pointerPress = Over;
        Data.pointerDrag = null;
        ExecuteEvents.Execute(Live(Pressed), Data, _pressDown);
        Select(Pressed);
    }

    private void Drag(SceneObject held, float threshold)
    {
        if (!Dragging && (Data.position - Data.pressPosition).LengthSquared() >= threshold * threshold)
        {
            Dragging = true;
            Data.pointerDrag = held;
            ExecuteEvents.Execute(held, Data, _dragStart);
        }
        if (Dragging)
        {
            ExecuteEvents.Execute(held, Data, _drag);
        }
    }

    private void Release(SceneObject? over)
    {
        var pressed = Live(Pressed);
        Pressed = null;
        if (pressed is not null)
        {
            ExecuteEvents.Execute(pressed, Data, _pressUp);
            if (Dragging)
            {
                if (Live(over) is { } target)
                {
                    ExecuteEvents.Execute(target, Data, _drop);
                }
                ExecuteEvents.Execute(pressed, Data, _dragEnd);
            }
            else if (ReferenceEquals(pressed, over))
            {
                var now = Engine.Loop.Time.unscaledTime;
                var isDouble = ReferenceEquals(_lastClick, pressed) && now - _lastClickTime < WidgetCamera.doubleClickSeconds;
                ExecuteEvents.Execute(pressed, Data, _click);
                if (isDouble)
                {
                    ExecuteEvents.Execute(pressed, Data, _doubleClick);
                    _lastClick = null;
                }
                else
                {
                    _lastClick = pressed;
                    _lastClickTime = now;
                }
            }
        }
        Dragging = false;
        Data.pointerPress = null;
        Data.pointerDrag = null;
        Hover(over);
    }

    private void Keyboard()
    {
        var focus = Live(Selected);
        if (focus is null)
        {
            return;
        }
        var typed = EngineInput.inputString;
        if (typed.Length > 0)
        {
            _typed = typed;
            ExecuteEvents.Execute(focus, Data, _input);
        }
        foreach (var key in _keys)
        {
            if (!EngineInput.GetKeyDown(key))
            {
                continue;
            }
            _key = key;
            ExecuteEvents.Execute(Live(focus), Data, _keyDown);
            if (key == KeyCode.Return)
            {
                ExecuteEvents.Execute(Live(focus), Data, _submit);
            }
        }
    }

    private void Hover(SceneObject? over)
    {
        var old = Live(_hovered);
        if (ReferenceEquals(old, over))
        {
            return;
        }
        _hovered = over;
        ExecuteEvents.Execute(old, Data, _hoverOut);
        ExecuteEvents.Execute(Live(over), Data, _hoverIn);
    }

    private static SceneObject? Live(SceneObject? obj) => obj is { IsDestroyed: false } ? obj : null;
}
