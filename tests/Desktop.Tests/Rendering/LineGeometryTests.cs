/*
 * Checks the triangles LineGeometry.Build makes from a line's points, using a straight line along
 * X seen from -Z so that expected positions can be worked out by hand.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Mathematics;

namespace Desktop.Tests.Rendering;

public class LineGeometryTests
{
    [Fact]
    public void A_strip_faces_the_eye_widening_and_shading_from_start_to_end()
    {
        var strip = new List<LineVertex>();
        Vector3[] points = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f)];

        LineGeometry.Build(points, 0.2f, 0.6f, Color.black, Color.white, eye: new Vector3(1f, 0f, -10f), strip);

        // Three points make two segments, each of two triangles: 2 × 2 × 3 = 12 vertices.
        Assert.Equal(12, strip.Count);
        // Seen from -Z, the strip spreads along Y (across the line and the view): half the width each way.
        Assert.All(strip, v => Assert.Equal(0f, v.Position.Z, 1e-5f));
        Assert.Equal(0.1f, MathF.Abs(strip[0].Position.Y), 1e-5f);
        // The middle point is halfway along, so its width is 0.4 and each side lies 0.2 from the
        // line.
        Assert.Equal(0.2f, MathF.Abs(strip[2].Position.Y), 1e-5f);
        Assert.Equal(0.3f, MathF.Abs(strip[^2].Position.Y), 1e-5f);
        Assert.Equal(Color.black, strip[0].Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), strip[2].Color);
        // U is the share of the line's length covered.
        Assert.Equal([0f, 0f, 0.5f, 0f, 0.5f, 0.5f], strip.Take(6).Select(v => v.Uv.X));
    }

    [Fact]
    public void Fewer_than_two_points_make_nothing()
    {
        var strip = new List<LineVertex>();
        LineGeometry.Build([Vector3.One], 1f, 1f, Color.white, Color.white, Vector3.Zero, strip);
        Assert.Empty(strip);
    }
}
