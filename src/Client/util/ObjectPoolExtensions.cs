/*
 * Lets a component reference be pooled in member-call style by forwarding to the static ObjectPool
 * method of the same name, which holds the state and does the null checks. CreatePool must come
 * before Spawn for copies to be tracked and reused.
 */
using System.Numerics;
using Engine.Core;

namespace Frame.Game.Utility;

/// <summary>The operations of <see cref="ObjectPool"/> as calls on the template or the component.</summary>
public static class ObjectPoolExtensions
{
    public static void CreatePool<T>(this T prefab)
        where T : Component => ObjectPool.CreatePool(prefab);

    public static T Spawn<T>(this T prefab)
        where T : Component => ObjectPool.Spawn(prefab);

    public static T Spawn<T>(this T prefab, Vector3 position)
        where T : Component => ObjectPool.Spawn(prefab, position);

    public static T Spawn<T>(this T prefab, Vector3 position, Quaternion rotation)
        where T : Component => ObjectPool.Spawn(prefab, position, rotation);

    /// <summary>
    /// Call this on the spawned copy: a component that no pool spawned, such as an ordinary
    /// template, has its scene object destroyed.
    /// </summary>
    public static void Recycle<T>(this T obj)
        where T : Component => ObjectPool.Recycle(obj);

    public static int Count<T>(this T prefab)
        where T : Component => ObjectPool.Count(prefab);
}
