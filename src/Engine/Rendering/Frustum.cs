using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>The six planes of a view-projection matrix (row vectors, OpenGL clip ranges), inside facing.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    public Frustum(Matrix4x4 m)
    {
        // Column j of a row-vector matrix gives clip component j; inside is -w <= x, y, z <= w.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Overlaps(Bounds box)
    {
        var low = box.min;
        var high = box.max;
        return Inside(_left, low, high) && Inside(_right, low, high) && Inside(_bottom, low, high)
            && Inside(_top, low, high) && Inside(_near, low, high) && Inside(_far, low, high);
    }

    private static bool Inside(Vector4 plane, Vector3 low, Vector3 high)
    {
        // The corner furthest along the plane's normal.
        var corner = new Vector3(plane.X >= 0f ? high.X : low.X, plane.Y >= 0f ? high.Y : low.Y, plane.Z >= 0f ? high.Z : low.Z);
        return (plane.X * corner.X) + (plane.Y * corner.Y) + (plane.Z * corner.Z) + plane.W >= 0f;
    }
}
