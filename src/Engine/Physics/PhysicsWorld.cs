using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>The enabled colliders of one engine, in the order they were enabled. Main thread.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = [];

    public void Add(Collider collider) => _colliders.Add(collider);

    public void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest hit of a collider on a layer in <paramref name="layerMask"/> (the earliest enabled among equals).</summary>
    public bool Raycast(Ray ray, out RaycastHit nearest, float maxDistance, int layerMask)
    {
        var found = false;
        nearest = default;
        foreach (var collider in _colliders)
        {
            if (Accepts(collider, layerMask) && collider.Raycast(ray, out var hit, maxDistance) && (!found || hit.distance < nearest.distance))
            {
                nearest = hit;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Fills <paramref name="hits"/> (cleared first) with every hit of colliders on a layer in
    /// <paramref name="layerMask"/>, nearest first (equals in enabling order).
    /// </summary>
    public void RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> hits)
    {
        hits.Clear();
        foreach (var collider in _colliders)
        {
            if (!Accepts(collider, layerMask) || !collider.Raycast(ray, out var hit, maxDistance))
            {
                continue;
            }
            // Insertion keeps equal distances in enabling order; a ray meets few colliders.
            var at = hits.Count;
            while (at > 0 && hits[at - 1].distance > hit.distance)
            {
                at--;
            }
            hits.Insert(at, hit);
        }
    }

    private static bool Accepts(Collider collider, int layerMask) => (layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0;
}
