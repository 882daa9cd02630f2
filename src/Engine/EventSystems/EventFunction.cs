namespace Engine.EventSystems;

/// <summary>Calls one event on a handler: see the functions of <see cref="ExecuteEvents"/>.</summary>
public delegate void EventFunction<in T>(T handler, PointerEventData eventData);
