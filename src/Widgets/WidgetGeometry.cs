using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Widgets;

/// <summary>
/// What a widget fills in when its panel builds draw calls: quads (four corners each, in the order
/// bottom left, top left, top right, bottom right) and glyphs, in the widget's local space; the
/// panel then moves them to world space. Reused between builds.
/// </summary>
public sealed class WidgetGeometry
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<(int Codepoint, Vector2 Origin, float Size, Color Color)> _glyphs = [];

    public int VertexCount => _positions.Count;

    public int GlyphCount => _glyphs.Count;

    /// <summary>Adds a quad from its local corners <paramref name="min"/>–<paramref name="max"/> and texture coordinates <paramref name="uvMin"/>–<paramref name="uvMax"/>.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        _positions.Add(new Vector3(min.X, min.Y, 0f));
        _positions.Add(new Vector3(min.X, max.Y, 0f));
        _positions.Add(new Vector3(max.X, max.Y, 0f));
        _positions.Add(new Vector3(max.X, min.Y, 0f));
        _uvs.Add(uvMin);
        _uvs.Add(new Vector2(uvMin.X, uvMax.Y));
        _uvs.Add(uvMax);
        _uvs.Add(new Vector2(uvMax.X, uvMin.Y));
        for (var i = 0; i < 4; i++)
        {
            _colors.Add(color);
        }
    }

    /// <summary>Adds a glyph whose line top at the pen is <paramref name="origin"/> (local units, y up), <paramref name="size"/> local units tall.</summary>
    public void AddGlyph(int codepoint, Vector2 origin, float size, Color color) => _glyphs.Add((codepoint, origin, size, color));

    internal void Clear()
    {
        _positions.Clear();
        _uvs.Clear();
        _colors.Clear();
        _glyphs.Clear();
    }

    /// <summary>Appends the quads and the glyphs to <paramref name="batch"/> in world space.</summary>
    internal void WriteTo(Matrix4x4 localToWorld, UiBatch batch)
    {
        for (var i = 0; i + 3 < _positions.Count; i += 4)
        {
            batch.AddQuad(Corner(i, localToWorld), Corner(i + 1, localToWorld), Corner(i + 2, localToWorld), Corner(i + 3, localToWorld));
        }
        if (_glyphs.Count == 0)
        {
            return;
        }
        var right = Vector3.TransformNormal(Vector3.UnitX, localToWorld);
        var down = Vector3.TransformNormal(-Vector3.UnitY, localToWorld);
        foreach (var (codepoint, origin, size, color) in _glyphs)
        {
            var world = Vector3.Transform(new Vector3(origin, 0f), localToWorld);
            batch.AddGlyph(new UiBatchGlyph(codepoint, world, right, down, size, color));
        }
    }

    private UiBatchVertex Corner(int i, Matrix4x4 localToWorld) => new(Vector3.Transform(_positions[i], localToWorld), _uvs[i], _colors[i]);
}
