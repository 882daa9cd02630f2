using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU, in raylib's space (points mirrored in Z, triangles in the order
/// v0, v2, v1). Positions, texture coordinates and normals always have buffers (zeros or computed
/// normals when the mesh has none, as raylib's draw binds them unconditionally); colours only when
/// the mesh has them (raylib then draws white). A mesh of more vertices than 16-bit indices reach
/// is expanded to one vertex per triangle corner. Needs the GL context; main thread.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private Mesh _mesh;

    private GpuMesh(Mesh mesh, int layoutVersion, bool hasColors, bool indexed)
    {
        _mesh = mesh;
        LayoutVersion = layoutVersion;
        HasColors = hasColors;
        Indexed = indexed;
    }

    public Mesh Mesh => _mesh;

    /// <summary>Brings the copy up to date with <paramref name="source"/>: in place when its layout is unchanged, else anew.</summary>
    public static GpuMesh Refreshed(EngineMesh source, GpuMesh gpu)
    {
        if (gpu.Version == source.Version)
        {
            return gpu;
        }
        if (gpu.Fits(source))
        {
            gpu.Refresh(source);
            return gpu;
        }
        gpu.Dispose();
        return Upload(source);
    }

    public int Version { get; private set; }

    public int LayoutVersion { get; }

    public bool HasColors { get; }

    public bool Indexed { get; }

    /// <summary>Uploads <paramref name="source"/> as it is now.</summary>
    public static unsafe GpuMesh Upload(EngineMesh source)
    {
        var triangles = source.TriangleSpan;
        var indexed = source.vertexCount <= ushort.MaxValue + 1;
        var vertexCount = indexed ? source.vertexCount : triangles.Length;
        var hasColors = source.ColorSpan.Length != 0;
        var mesh = new Mesh(vertexCount, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        if (hasColors)
        {
            mesh.AllocColors();
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            var order = Backends.RaylibSpace.TriangleOrder;
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                for (var corner = 0; corner < 3; corner++)
                {
                    indices[t + corner] = (ushort)triangles[t + order[corner]];
                }
            }
        }
        var gpu = new GpuMesh(mesh, source.LayoutVersion, hasColors, indexed);
        gpu.Fill(source);
        Raylib.UploadMesh(ref gpu._mesh, false);
        gpu.Version = source.Version;
        return gpu;
    }

    /// <summary>Whether <see cref="Refresh"/> can take the mesh's current state in place.</summary>
    private bool Fits(EngineMesh source) =>
        source.LayoutVersion == LayoutVersion && (source.ColorSpan.Length != 0) == HasColors;

    /// <summary>Writes the mesh's current vertex data into the existing buffers (same layout).</summary>
    private unsafe void Refresh(EngineMesh source)
    {
        Fill(source);
        var count = _mesh.VertexCount;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, count * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, count * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, count * 3 * sizeof(float), 0);
        if (HasColors)
        {
            Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, count * 4, 0);
        }
        Version = source.Version;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);

    /// <summary>Converts the engine's arrays into the CPU copies raylib uploads from.</summary>
    private void Fill(EngineMesh source)
    {
        var vertices = source.VertexSpan;
        var normals = source.NormalSpan.Length == vertices.Length ? source.NormalSpan : ComputedNormals(source);
        var uv = source.UvSpan;
        var colors = source.ColorSpan;
        var triangles = source.TriangleSpan;
        var order = Backends.RaylibSpace.TriangleOrder;
        var positions = _mesh.VerticesAs<Vector3>();
        var normalsOut = _mesh.NormalsAs<Vector3>();
        var uvOut = _mesh.TexCoordsAs<Vector2>();
        var colorsOut = HasColors ? _mesh.ColorsAs<byte>() : [];
        for (var i = 0; i < _mesh.VertexCount; i++)
        {
            // Indexed: vertex i is engine vertex i; expanded: vertex i is corner i of the reordered triangles.
            var v = Indexed ? i : triangles[(i - (i % 3)) + order[i % 3]];
            positions[i] = Backends.RaylibSpace.Point(vertices[v]);
            normalsOut[i] = Backends.RaylibSpace.Point(normals[v]);
            uvOut[i] = v < uv.Length ? uv[v] : Vector2.Zero;
            if (HasColors)
            {
                var (r, g, b, a) = colors[v].ToBytes();
                colorsOut[(4 * i) + 0] = r;
                colorsOut[(4 * i) + 1] = g;
                colorsOut[(4 * i) + 2] = b;
                colorsOut[(4 * i) + 3] = a;
            }
        }
    }

    private static ReadOnlySpan<Vector3> ComputedNormals(EngineMesh source)
    {
        var copy = new EngineMesh(source);
        copy.RecalculateNormals();
        return copy.NormalSpan.ToArray();
    }
}
