namespace Engine.EventSystems;

/// <summary>The enabled event systems and raycasters of one engine, in the order they were enabled. Main thread.</summary>
internal sealed class EventRegistry
{
    private readonly List<EventSystem> _systems = [];
    private readonly List<BaseRaycaster> _raycasters = [];

    /// <summary>The event system that handles the pointer: the earliest enabled one still enabled.</summary>
    public EventSystem? Current => _systems.Count > 0 ? _systems[0] : null;

    public IReadOnlyList<BaseRaycaster> Raycasters => _raycasters;

    public void Add(EventSystem system) => _systems.Add(system);

    public void Remove(EventSystem system) => _systems.Remove(system);

    public void Add(BaseRaycaster raycaster) => _raycasters.Add(raycaster);

    public void Remove(BaseRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>The pointer-event phase of a frame: the current event system turns this frame's input into events.</summary>
    public void Process() => Current?.Process();
}
