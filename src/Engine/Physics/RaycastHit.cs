using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: the point and surface normal in world space, and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Transform transform => collider.Transform;
}
