/*
 * Checks box arithmetic against a unit box centred on the origin, which reaches from -0.5 to 0.5
 * on each axis. Operations return new boxes, so the tests can share it.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class BoundsTests
{
    private static readonly Bounds _unit = Bounds.FromSize(Vector3.Zero, Vector3.One);

    [Fact]
    public void Boxes_grow_enclose_and_touch()
    {
        var right = Bounds.FromSize(new Vector3(1f, 0f, 0f), Vector3.One);
        var gap = Bounds.FromSize(new Vector3(1.01f, 0f, 0f), Vector3.One);

        // The faces meet at x = 0.5, and touching counts as intersecting. The next box starts at
        // 0.51 and misses until the unit box is expanded.
        Assert.True(_unit.Intersects(right));
        Assert.False(_unit.Intersects(gap));
        Assert.True(_unit.Expand(0.02f).Intersects(gap));
        Assert.Equal(new Vector3(2f, 1f, 1f), _unit.Encapsulate(right).size);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), _unit.Encapsulate(right).center);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), _unit.Encapsulate(Vector3.Zero).min);
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), _unit.Encapsulate(new Vector3(2.5f, 0f, 0f)).max);
        Assert.True(_unit.Contains(new Vector3(0.5f, -0.5f, 0f)));
        Assert.False(_unit.Contains(new Vector3(0.51f, 0f, 0f)));
    }

    /// <summary>
    /// From x = -3 the near face at -0.5 is 2.5 away. A start inside gives distance 0, and the
    /// misses are a box behind the ray and a parallel ray at y = 0.6.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 0f, 1f, 0f, 0f, true, 2.5f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, true, 0f)]
    [InlineData(0f, 3f, 0f, 0f, 1f, 0f, false, 0f)]
    [InlineData(-3f, 0.6f, 0f, 1f, 0f, 0f, false, 0f)]
    public void A_ray_enters_a_box_at_its_distance(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        Assert.Equal(hits, _unit.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var d));
        Assert.Equal(distance, d, 1e-5f);
    }

    [Fact]
    public void A_transformed_box_encloses_the_turned_corners()
    {
        // The rotation is applied first, so the centre moves by exactly the translation. A
        // 45-degree turn about Y widens X and Z to the diagonal, √2.
        var turned = _unit.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(1f, 2f, 3f));

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), turned.center) < 1e-5f);
        Assert.Equal(MathF.Sqrt(2f), turned.size.X, 1e-5f);
        Assert.Equal(1f, turned.size.Y, 1e-5f);
        Assert.Equal(MathF.Sqrt(2f), turned.size.Z, 1e-5f);
    }
}
