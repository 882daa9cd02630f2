using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Meshes built in code.</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// A box centred on the origin: four vertices per face with outward normals and texture
    /// coordinates covering 0 to 1 on each face (upright on the faces that look along ±Z and ±X),
    /// each face's vertex colour shaded a little differently so edges read without lighting.
    /// </summary>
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
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var (n, a, b, shade) in faces)
        {
            var start = vertices.Count;
            foreach (var (sa, sb) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                vertices.Add((n + (a * sa) + (b * sb)) * h);
                normals.Add(n);
                uv.Add(new Vector2((sa + 1f) / 2f, (sb + 1f) / 2f));
                colors.Add(new Color(color.r * shade, color.g * shade, color.b * shade, color.a));
            }
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        var mesh = new Mesh { Name = "Box", vertices = [.. vertices] };
        mesh.normals = [.. normals];
        mesh.uv = [.. uv];
        mesh.colors = [.. colors];
        mesh.triangles = [.. triangles];
        return mesh;
    }

    /// <summary>
    /// A flat rectangle of <paramref name="size"/> in the XY plane, centred on the origin, facing -Z
    /// (towards a camera at the default orientation), texture coordinates 0 to 1, white.
    /// </summary>
    public static Mesh Quad(Vector2 size)
    {
        var h = size / 2f;
        var mesh = new Mesh
        {
            Name = "Quad",
            vertices = [new(-h.X, -h.Y, 0f), new(-h.X, h.Y, 0f), new(h.X, h.Y, 0f), new(h.X, -h.Y, 0f)],
        };
        mesh.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }
}
