using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with per-vertex colours. An asset: shared by the renderers that use it. Front faces
/// wind clockwise as seen from the camera.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Color[] _colors = [];

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _vertices = (Vector3[])value.Clone();
            Version++;
        }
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
            Version++;
        }
    }

    /// <summary>One colour per vertex, or empty for white.</summary>
    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _colors = (Color[])value.Clone();
            Version++;
        }
    }

    public int vertexCount => _vertices.Length;

    /// <summary>Increases on every change so backends can refresh what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Read-only views for backends, without copying.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public ReadOnlySpan<Color> ColorSpan => _colors;
}
