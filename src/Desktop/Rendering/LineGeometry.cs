using System.Numerics;
using Engine.Mathematics;

namespace Desktop.Rendering;

/// <summary>One corner of a line strip's triangles, in engine world space.</summary>
internal readonly record struct LineVertex(Vector3 Position, Color Color, Vector2 Uv);

/// <summary>
/// A line renderer's strip as triangles turned towards the eye: at each point the strip spans its
/// width across the line and across the direction to the eye; width and colour go linearly from
/// the first point to the last, and texture u from 0 to 1 along the points (v 0 to 1 across).
/// </summary>
internal static class LineGeometry
{
    /// <summary>Appends two triangles per segment to <paramref name="output"/>.</summary>
    public static void Build(ReadOnlySpan<Vector3> points, float startWidth, float endWidth, Color startColor, Color endColor, Vector3 eye, List<LineVertex> output)
    {
        var n = points.Length;
        if (n < 2)
        {
            return;
        }
        Span<Vector3> sides = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var along = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var toEye = eye - points[i];
            var side = Vector3.Cross(along, toEye);
            var t = i / (float)(n - 1);
            var halfWidth = (startWidth + ((endWidth - startWidth) * t)) * 0.5f;
            sides[i] = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * halfWidth : Vector3.Zero;
        }
        for (var i = 0; i + 1 < n; i++)
        {
            float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
            var c0 = Color.Lerp(startColor, endColor, t0);
            var c1 = Color.Lerp(startColor, endColor, t1);
            var a0 = new LineVertex(points[i] - sides[i], c0, new Vector2(t0, 0f));
            var a1 = new LineVertex(points[i] + sides[i], c0, new Vector2(t0, 1f));
            var b1 = new LineVertex(points[i + 1] + sides[i + 1], c1, new Vector2(t1, 1f));
            var b0 = new LineVertex(points[i + 1] - sides[i + 1], c1, new Vector2(t1, 0f));
            output.Add(a0);
            output.Add(a1);
            output.Add(b1);
            output.Add(a0);
            output.Add(b1);
            output.Add(b0);
        }
    }
}
