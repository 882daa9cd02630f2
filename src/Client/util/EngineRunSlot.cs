using Engine.Core;
using Engine.Loop;

namespace Frame.Game.Utility;

/// <summary>
/// Holds the one component of a process-wide service for the current engine run: the held
/// component reads as absent once it is destroyed or once a new engine has started (tests and
/// tools run several engines one after another in one process).
/// </summary>
internal sealed class EngineRunSlot<T>
    where T : Component, new()
{
    private T? _value;
    private EngineLoop? _engine;

    /// <summary>The held component, or null when there is none for the running engine.</summary>
    public T? Value => _value is not null && !_value.IsNull() && ReferenceEquals(_engine, EngineLoop.Current) ? _value : null;

    /// <summary>Whether the slot held a component for an engine that is no longer the running one.</summary>
    public bool BelongsToEarlierEngine => _engine is not null && !ReferenceEquals(_engine, EngineLoop.Current);

    public T Set(T value)
    {
        _value = value;
        _engine = EngineLoop.Current;
        return value;
    }

    /// <summary>Forgets <paramref name="value"/> if it is the held component.</summary>
    public void Clear(T value)
    {
        if (ReferenceEquals(_value, value))
        {
            _value = null;
        }
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/> on a new scene object kept across scene loads.</summary>
    public static T CreateKept(string objectName)
    {
        var host = new SceneObject(objectName);
        EngineObject.DontDestroyOnLoad(host);
        return host.AddComponent<T>();
    }
}
