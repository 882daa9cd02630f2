using Engine.Loop;

namespace Frame.Game.Utility;

/// <summary>
/// Objects of one type registered under 32-bit ids; the ids of each type count up from 100 in
/// every engine run (the registry is kept in the run's services). Main thread only.
/// </summary>
public static class CObjectPool<T>
    where T : class, new()
{
    public const int FirstId = 100;

    private static RunObjects Run => EngineLoop.Current.Services.GetOrAdd<RunObjects>();

    /// <summary>The next id: 100, 101, ...</summary>
    public static int GetObjectId() => Run.NextId++;

    /// <summary>A new object, registered under a new id.</summary>
    public static T CreateObject(out int objectId)
    {
        var obj = new T();
        objectId = GetObjectId();
        Run.Objects[objectId] = obj;
        return obj;
    }

    /// <summary>Registers <paramref name="obj"/> under <paramref name="uid"/>, replacing what was there.</summary>
    public static void SetObject(int uid, T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Run.Objects[uid] = obj;
    }

    public static T? GetObject(int uid) => Run.Objects.GetValueOrDefault(uid);

    /// <summary>Whether something was registered under <paramref name="uid"/>.</summary>
    public static bool RemoveObject(int uid) => Run.Objects.Remove(uid);

    private sealed class RunObjects
    {
        public Dictionary<int, T> Objects { get; } = [];

        public int NextId { get; set; } = FirstId;
    }
}
