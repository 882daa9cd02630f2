using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Meshes built in code.</summary>
public static class PrimitiveMeshes
{
    /// <summary>A box centred on the origin, each face shaded a little differently so edges read.</summary>
    public static Mesh Box(Vector3 size, Color color)
    {
        var h = size / 2f;
        // Each face: outward normal and two in-plane axes chosen so (a, b, normal) winds clockwise seen from outside.
        (Vector3 N, Vector3 A, Vector3 B, float Shade)[] faces =
        [
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, 0.85f),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.85f),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 0.7f),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, 0.7f),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 1f),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 0.55f),
        ];
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var (n, a, b, shade) in faces)
        {
            var start = vertices.Count;
            foreach (var (sa, sb) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                vertices.Add((n + (a * sa) + (b * sb)) * h);
                colors.Add(new Color(color.r * shade, color.g * shade, color.b * shade, color.a));
            }
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        var mesh = new Mesh { Name = "Box", vertices = [.. vertices], colors = [.. colors] };
        mesh.triangles = [.. triangles];
        return mesh;
    }
}
