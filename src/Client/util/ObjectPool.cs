using System.Numerics;
using Engine.Core;

namespace Frame.Game.Utility;

/// <summary>
/// Components kept for reuse, by template. A template gets a pool with <see cref="CreatePool"/>;
/// spawning it then reuses recycled copies (or makes new ones) and remembers which template
/// each came from. A template without a pool spawns plain, untracked copies, and recycling
/// something that was not spawned from a pool destroys its scene object. The one pool lives on
/// its own scene object, kept across scene loads, that holds the recycled (inactive) copies.
/// Main thread only.
/// </summary>
public sealed class ObjectPool : SceneSingleton<ObjectPool>
{
    private readonly Dictionary<Component, List<Component>> pooledObjects = [];
    private readonly Dictionary<Component, Component> spawnedObjects = [];

    /// <summary>Gives the template an empty pool, once.</summary>
    public static void CreatePool<T>(T prefab)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        Instance?.pooledObjects.TryAdd(prefab, []);
    }

    public static T Spawn<T>(T prefab)
        where T : Component => Spawn(prefab, Vector3.Zero, Quaternion.Identity);

    public static T Spawn<T>(T prefab, Vector3 position)
        where T : Component => Spawn(prefab, position, Quaternion.Identity);

    /// <summary>
    /// A copy of the template at the position and rotation: with a pool, the first recycled copy
    /// still alive (detached from the pool, placed and activated) or else a new one, remembered as
    /// spawned from the template; without a pool, a new copy that is not tracked.
    /// </summary>
    public static T Spawn<T>(T prefab, Vector3 position, Quaternion rotation)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var pool = Instance;
        if (pool is null || !pool.pooledObjects.TryGetValue(prefab, out var free))
        {
            return NewCopy(prefab, position, rotation);
        }
        T? obj = null;
        while (obj is null && free.Count > 0)
        {
            var candidate = free[0];
            free.RemoveAt(0);
            if (!candidate.IsNull())
            {
                obj = (T)candidate;
            }
        }
        if (obj is null)
        {
            obj = NewCopy(prefab, position, rotation);
        }
        else
        {
            obj.Transform.SetParent(null, false);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            obj.SceneObject.SetActive(true);
        }
        pool.spawnedObjects[obj] = prefab;
        return obj;
    }

    /// <summary>
    /// Puts a copy spawned from a pool back into it (under the pool's scene object, inactive);
    /// destroys the scene object of anything else.
    /// </summary>
    public static void Recycle<T>(T obj)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(obj);
        var pool = Instance;
        if (pool is not null && pool.spawnedObjects.Remove(obj, out var prefab) && pool.pooledObjects.TryGetValue(prefab, out var free))
        {
            free.Add(obj);
            obj.Transform.SetParent(pool.Transform);
            obj.SceneObject.SetActive(false);
            return;
        }
        Destroy(obj.SceneObject);
    }

    /// <summary>Recycled copies of the template waiting for reuse.</summary>
    public static int Count<T>(T prefab)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return Instance is { } pool && pool.pooledObjects.TryGetValue(prefab, out var free) ? free.Count : 0;
    }

    /// <summary>Forgets every pool and every spawned copy; the objects themselves stay.</summary>
    public static void Clear()
    {
        var pool = Instance;
        pool?.pooledObjects.Clear();
        pool?.spawnedObjects.Clear();
    }

    protected override void Awake()
    {
        base.Awake();
        Transform.LocalPosition = Vector3.Zero;
    }

    private static T NewCopy<T>(T prefab, Vector3 position, Quaternion rotation)
        where T : Component
    {
        var copy = Instantiate(prefab);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }
}
