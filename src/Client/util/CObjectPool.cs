using Engine.Loop;

namespace Frame.Game.Utility;

/// <summary>
/// One registry of objects of any type under 32-bit ids, handed out from 100 up in every engine
/// run (the registry is kept in the run's services): two objects never share an id, whatever
/// their types. Main thread only.
/// </summary>
public static class CObjectPool
{
    public const int FirstId = 100;

    private static RunObjects Run => EngineLoop.Current.Services.GetOrAdd<RunObjects>();

    /// <summary>The next id: 100, 101, ...</summary>
    public static int GetObjectId() => Run.NextId++;

    /// <summary>A new <typeparamref name="T"/>, registered under a new id.</summary>
    public static T CreateObject<T>(out int objectId)
        where T : class, new()
    {
        var obj = new T();
        objectId = GetObjectId();
        Run.Objects[objectId] = obj;
        return obj;
    }

    /// <summary>Registers <paramref name="obj"/> under <paramref name="uid"/>, replacing what was there.</summary>
    public static void SetObject(int uid, object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Run.Objects[uid] = obj;
    }

    /// <summary>What is registered under <paramref name="uid"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? GetObject<T>(int uid)
        where T : class => Run.Objects.GetValueOrDefault(uid) as T;

    /// <summary>Whether something was registered under <paramref name="uid"/>.</summary>
    public static bool RemoveObject(int uid) => Run.Objects.Remove(uid);

    private sealed class RunObjects
    {
        public Dictionary<int, object> Objects { get; } = [];

        public int NextId { get; set; } = FirstId;
    }
}
