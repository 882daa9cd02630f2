namespace Frame.Game.Utility;

/// <summary>
/// Objects of one type registered under 32-bit ids; the ids of each type count up from 100.
/// Main thread only.
/// </summary>
public static class CObjectPool<T>
    where T : class, new()
{
    public const int FirstId = 100;

    private static readonly Dictionary<int, T> objects = [];
    private static int nextId = FirstId;

    /// <summary>The next id: 100, 101, ...</summary>
    public static int GetObjectId() => nextId++;

    /// <summary>A new object, registered under a new id.</summary>
    public static T CreateObject(out int objectId)
    {
        var obj = new T();
        objectId = GetObjectId();
        objects[objectId] = obj;
        return obj;
    }

    /// <summary>Registers <paramref name="obj"/> under <paramref name="uid"/>, replacing what was there.</summary>
    public static void SetObject(int uid, T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        objects[uid] = obj;
    }

    public static T? GetObject(int uid) => objects.GetValueOrDefault(uid);

    /// <summary>Whether something was registered under <paramref name="uid"/>.</summary>
    public static bool RemoveObject(int uid) => objects.Remove(uid);
}
