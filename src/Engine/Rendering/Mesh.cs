using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Triangles over vertices with optional normals, texture coordinates and colours. An asset:
/// shared by the renderers that use it (a <see cref="MeshFilter"/> makes a per-object copy on
/// request). Front faces wind clockwise as seen from the camera. The getters return copies;
/// every assignment marks the mesh changed (<see cref="Version"/>) so backends upload it again.
/// Main thread.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Bounds _bounds;

    public Mesh()
    {
    }

    /// <summary>A copy of <paramref name="source"/> with its own arrays, named "{name} Instance".</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _colors = (Color[])source._colors.Clone();
        _triangles = (int[])source._triangles.Clone();
        _bounds = source._bounds;
        Name = source.Name + " Instance";
    }

    /// <summary>
    /// Vertex positions. Assigning recomputes <see cref="bounds"/>; an array of another length
    /// drops the normals, texture coordinates and colours (they no longer match), and must still
    /// hold every vertex the triangles name.
    /// </summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _vertices.Length)
            {
                foreach (var index in _triangles)
                {
                    if (index >= value.Length)
                    {
                        throw new ArgumentException($"The triangles name vertex {index}, which {value.Length} vertices do not have.", nameof(value));
                    }
                }
                _normals = [];
                _uv = [];
                _colors = [];
                LayoutVersion++;
            }
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>One unit normal per vertex, or empty (the lit shader then shades the mesh flat from its faces).</summary>
    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = PerVertex(value, nameof(normals));
    }

    /// <summary>Texture coordinates, one per vertex, (0, 0) at the texture's bottom left; or empty.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = PerVertex(value, nameof(uv));
    }

    /// <summary>One colour per vertex, or empty for white.</summary>
    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = PerVertex(value, nameof(colors));
    }

    /// <summary>Vertex indices, three per triangle; every index must name a vertex.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException("Triangle indices come in threes.", nameof(value));
            }
            foreach (var index in value)
            {
                if ((uint)index >= (uint)_vertices.Length)
                {
                    throw new ArgumentException($"Index {index} names no vertex (the mesh has {_vertices.Length}).", nameof(value));
                }
            }
            _triangles = (int[])value.Clone();
            LayoutVersion++;
            Version++;
        }
    }

    /// <summary>The box around the vertices in the mesh's own space; set by assigning vertices, or by hand.</summary>
    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public int vertexCount => _vertices.Length;

    /// <summary>Increases on every change so backends can refresh what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Increases when the vertex count or the triangles change (a backend then uploads anew rather than in place).</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Read-only views for backends, without copying.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Vector2> UvSpan => _uv;

    public ReadOnlySpan<Color> ColorSpan => _colors;

    public ReadOnlySpan<int> TriangleSpan => _triangles;

    /// <summary>Removes every vertex, attribute and triangle.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _bounds = default;
        LayoutVersion++;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var low = _vertices[0];
        var high = low;
        foreach (var v in _vertices)
        {
            low = Vector3.Min(low, v);
            high = Vector3.Max(high, v);
        }
        _bounds = Bounds.FromMinMax(low, high);
    }

    /// <summary>Normals from the triangles: each vertex gets the area-weighted mean of the front-face normals it belongs to.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Clockwise seen from the front in this left-handed space: this cross product points out of the front.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (var i = 0; i < sums.Length; i++)
        {
            sums[i] = sums[i].LengthSquared() > 0f ? Vector3.Normalize(sums[i]) : Vector3.Zero;
        }
        _normals = sums;
        Version++;
    }

    private T[] PerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value, what);
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            throw new ArgumentException($"{value.Length} {what} for {_vertices.Length} vertices: give one per vertex, or none.", what);
        }
        Version++;
        return (T[])value.Clone();
    }
}
