using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>A box in the object's space (so it turns and scales with the object), given by its centre and size.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _center;
    [SerializeField]
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set => _center = value;
    }

    public Vector3 size
    {
        get => _size;
        set => _size = value;
    }

    public override Bounds bounds => Bounds.FromSize(_center, Vector3.Abs(_size)).Transformed(Transform.LocalToWorldMatrix);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        // A box scaled to nothing in some direction cannot be hit.
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
        {
            return false;
        }
        // The map is affine, so the local ray's parameter is the world distance along the unit world direction.
        var origin = Vector3.Transform(ray.origin, toLocal);
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        var half = Vector3.Abs(_size) * 0.5f;
        if (!Bounds.IntersectSlabs(origin, direction, _center - half, _center + half, out var distance, out var localNormal)
            || localNormal == Vector3.Zero
            || distance > maxDistance)
        {
            return false;
        }
        // Normals go through the inverse transpose, so they stay perpendicular under uneven scale.
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }
}
