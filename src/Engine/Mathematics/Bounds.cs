using System.Numerics;

namespace Engine.Mathematics;

/// <summary>An axis-aligned box given by its centre and extents (half its size).</summary>
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 size => extents * 2f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    /// <summary>The box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public static Bounds FromSize(Vector3 center, Vector3 size) => new(center, size * 0.5f);

    /// <summary>Whether the point lies inside or on the box.</summary>
    public bool Contains(Vector3 point) =>
        point.X >= center.X - extents.X && point.X <= center.X + extents.X
        && point.Y >= center.Y - extents.Y && point.Y <= center.Y + extents.Y
        && point.Z >= center.Z - extents.Z && point.Z <= center.Z + extents.Z;

    /// <summary>Whether the two boxes overlap or touch.</summary>
    public bool Intersects(Bounds other)
    {
        var a0 = min;
        var a1 = max;
        var b0 = other.min;
        var b1 = other.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>The smallest box holding this one and <paramref name="point"/>.</summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>The smallest box holding this one and <paramref name="other"/>.</summary>
    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>The box grown by <paramref name="amount"/> in size along every axis, about the same centre.</summary>
    public Bounds Expand(float amount) => new(center, extents + new Vector3(amount * 0.5f));

    /// <summary>
    /// Whether <paramref name="ray"/> meets the box; <paramref name="distance"/> is the distance along
    /// the ray to where it enters (0 when the origin lies inside).
    /// </summary>
    public bool IntersectRay(Ray ray, out float distance) =>
        IntersectSlabs(ray.origin, ray.direction, min, max, out distance, out _);

    /// <summary>
    /// Slab test of the ray from <paramref name="origin"/> along <paramref name="direction"/> against
    /// the box from <paramref name="low"/> to <paramref name="high"/>: the entry parameter along the
    /// direction (0 when the origin is inside) and the outward normal of the face entered (zero when
    /// the origin is inside).
    /// </summary>
    internal static bool IntersectSlabs(Vector3 origin, Vector3 direction, Vector3 low, Vector3 high, out float entry, out Vector3 normal)
    {
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        normal = Vector3.Zero;
        entry = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < low[axis] || o > high[axis])
                {
                    return false;
                }
                continue;
            }
            var tLow = (low[axis] - o) / d;
            var tHigh = (high[axis] - o) / d;
            var throughLow = tLow <= tHigh;
            var t0 = throughLow ? tLow : tHigh;
            var t1 = throughLow ? tHigh : tLow;
            if (t0 > near)
            {
                near = t0;
                normal = Vector3.Zero;
                normal[axis] = throughLow ? -1f : 1f;
            }
            far = MathF.Min(far, t1);
            if (near > far)
            {
                return false;
            }
        }
        if (far < 0f)
        {
            return false;
        }
        if (near < 0f)
        {
            normal = Vector3.Zero;
            return true;
        }
        entry = near;
        return true;
    }

    /// <summary>The axis-aligned box around this one carried through <paramref name="matrix"/> (row-vector convention).</summary>
    public Bounds Transformed(Matrix4x4 matrix)
    {
        var centre = Vector3.Transform(center, matrix);
        // Each world extent is the sum of the absolute contributions of the local extents.
        var e = new Vector3(
            (MathF.Abs(matrix.M11) * extents.X) + (MathF.Abs(matrix.M21) * extents.Y) + (MathF.Abs(matrix.M31) * extents.Z),
            (MathF.Abs(matrix.M12) * extents.X) + (MathF.Abs(matrix.M22) * extents.Y) + (MathF.Abs(matrix.M32) * extents.Z),
            (MathF.Abs(matrix.M13) * extents.X) + (MathF.Abs(matrix.M23) * extents.Y) + (MathF.Abs(matrix.M33) * extents.Z));
        return new Bounds(centre, e);
    }
}
