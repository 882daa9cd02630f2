using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Widgets.Events;

/// <summary>
/// Callbacks for the notifications an object receives, for code that has no component of its own
/// on it: each field holds one callback (setting it replaces the last), given the object.
/// <see cref="Get"/> finds the listener of an object or adds one. Callbacks are not copied with
/// the object.
/// </summary>
public sealed class WidgetEventListener : Behaviour, IWidgetClickHandler, IWidgetDoubleClickHandler, IWidgetPressHandler, IWidgetHoverHandler,
    IWidgetSelectHandler, IWidgetSubmitHandler, IWidgetDragHandler, IWidgetDropHandler, IWidgetScrollHandler, IWidgetKeyHandler
{
    [NonSerialized]
    public Action<SceneObject>? onClick;

    [NonSerialized]
    public Action<SceneObject>? onDoubleClick;

    [NonSerialized]
    public Action<SceneObject>? onSubmit;

    [NonSerialized]
    public Action<SceneObject, bool>? onPress;

    [NonSerialized]
    public Action<SceneObject, bool>? onHover;

    [NonSerialized]
    public Action<SceneObject, bool>? onSelect;

    [NonSerialized]
    public Action<SceneObject>? onDragStart;

    [NonSerialized]
    public Action<SceneObject, Vector2>? onDrag;

    [NonSerialized]
    public Action<SceneObject>? onDragEnd;

    [NonSerialized]
    public Action<SceneObject, SceneObject>? onDrop;

    [NonSerialized]
    public Action<SceneObject, float>? onScroll;

    [NonSerialized]
    public Action<SceneObject, KeyCode>? onKey;

    /// <summary>The listener on <paramref name="sceneObject"/>, added when it has none.</summary>
    public static WidgetEventListener Get(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<WidgetEventListener>() ?? sceneObject.AddComponent<WidgetEventListener>();
    }

    /// <summary>Forgets every callback.</summary>
    public void Clear()
    {
        onClick = onDoubleClick = onSubmit = onDragStart = onDragEnd = null;
        onPress = onHover = onSelect = null;
        onDrag = null;
        onDrop = null;
        onScroll = null;
        onKey = null;
    }

    void IWidgetClickHandler.OnClick() => onClick?.Invoke(SceneObject);

    void IWidgetDoubleClickHandler.OnDoubleClick() => onDoubleClick?.Invoke(SceneObject);

    void IWidgetSubmitHandler.OnSubmit() => onSubmit?.Invoke(SceneObject);

    void IWidgetPressHandler.OnPress(bool pressed) => onPress?.Invoke(SceneObject, pressed);

    void IWidgetHoverHandler.OnHover(bool isOver) => onHover?.Invoke(SceneObject, isOver);

    void IWidgetSelectHandler.OnSelect(bool selected) => onSelect?.Invoke(SceneObject, selected);

    void IWidgetDragHandler.OnDragStart() => onDragStart?.Invoke(SceneObject);

    void IWidgetDragHandler.OnDrag(Vector2 delta) => onDrag?.Invoke(SceneObject, delta);

    void IWidgetDragHandler.OnDragEnd() => onDragEnd?.Invoke(SceneObject);

    void IWidgetDropHandler.OnDrop(SceneObject dragged) => onDrop?.Invoke(SceneObject, dragged);

    void IWidgetScrollHandler.OnScroll(float delta) => onScroll?.Invoke(SceneObject, delta);

    void IWidgetKeyHandler.OnKey(KeyCode key) => onKey?.Invoke(SceneObject, key);
}
