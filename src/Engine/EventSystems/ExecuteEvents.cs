using Engine.Core;
using Engine.Diagnostics;

namespace Engine.EventSystems;

/// <summary>
/// Delivery of pointer events to the handler components of scene objects. A handler is a
/// component of an object active in the hierarchy that implements the handler interface and, if
/// it is a behaviour, is enabled. An exception from a handler is logged and delivery goes on.
/// Main thread.
/// </summary>
public static class ExecuteEvents
{
    // Process-wide: empty lists kept for reuse hold nothing of any run.
    private static readonly Stack<List<IEventSystemHandler>> _spareLists = new();

    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = static (h, e) => h.OnPointerClick(e);

    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = static (h, e) => h.OnPointerDown(e);

    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = static (h, e) => h.OnPointerUp(e);

    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = static (h, e) => h.OnPointerEnter(e);

    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = static (h, e) => h.OnPointerExit(e);

    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = static (h, e) => h.OnBeginDrag(e);

    public static EventFunction<IDragHandler> dragHandler { get; } = static (h, e) => h.OnDrag(e);

    public static EventFunction<IDropHandler> dropHandler { get; } = static (h, e) => h.OnDrop(e);

    public static EventFunction<IEndDragHandler> endDragHandler { get; } = static (h, e) => h.OnEndDrag(e);

    /// <summary>Calls <paramref name="function"/> on every handler of <typeparamref name="T"/> on <paramref name="target"/>, in component order; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(function);
        if (!IsLive(target))
        {
            return false;
        }
        var handlers = _spareLists.Count > 0 ? _spareLists.Pop() : [];
        try
        {
            // A snapshot: handlers may add or remove components.
            foreach (var component in target!.ComponentList)
            {
                if (IsHandler<T>(component))
                {
                    handlers.Add((IEventSystemHandler)component);
                }
            }
            foreach (var handler in handlers)
            {
                try
                {
                    function((T)handler, eventData);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            _spareLists.Push(handlers);
        }
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> up through its parents that handles <typeparamref name="T"/>; returns that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
        {
            Execute(handler, eventData, function);
        }
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> up through its parents that handles <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        if (!IsLive(root))
        {
            return null;
        }
        for (var t = root!.Transform; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="target"/> itself has a live handler of <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? target)
        where T : class, IEventSystemHandler
    {
        if (!IsLive(target))
        {
            return false;
        }
        foreach (var component in target!.ComponentList)
        {
            if (IsHandler<T>(component))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsLive(SceneObject? target) => target is { IsDestroyed: false, ActiveInHierarchy: true };

    private static bool IsHandler<T>(Component component)
        where T : class => component is T && !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);
}
