using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>Ray queries against the enabled colliders of active objects. Main thread.</summary>
public static class Physics
{
    /// <summary>The layer that default queries skip ("Ignore Raycast").</summary>
    public const int IgnoreRaycastLayer = 2;

    public const int AllLayers = -1;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsWorld World => EngineLoop.Current.World.Physics;

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask);

    /// <summary>Whether the ray hits anything within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every collider the ray hits, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        World.RaycastAll(ray, maxDistance, layerMask, hits);
        return [.. hits];
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int)"/> into a list of the caller's (cleared first), without allocating.</summary>
    public static void RaycastAll(Ray ray, List<RaycastHit> hits, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(hits);
        World.RaycastAll(ray, maxDistance, layerMask, hits);
    }
}
