using System.Numerics;
using Engine.Core;
using Widgets.Sprites;

namespace Widgets.Text;

/// <summary>
/// A font of pictures in a widget atlas, as the component of a font template (loaded and
/// referenced like an atlas). Glyph <i>i</i> draws <see cref="glyphCodes"/>[i] from
/// <see cref="glyphRects"/>[i] (x, y, width, height in atlas pixels, origin top left), placed by
/// <see cref="glyphOffsets"/>[i] (x and y offset from the pen at the line's top, advance) at
/// <see cref="size"/> pixels; other sizes scale it. A code without a glyph advances half a size.
/// </summary>
public sealed class WidgetBitmapFont : Component, IGlyphMetrics
{
    [SerializeField]
    private WidgetAtlas? _atlas;

    [SerializeField]
    private int _size = 32;

    [SerializeField]
    private List<int> _glyphCodes = [];

    [SerializeField]
    private List<Vector4> _glyphRects = [];

    [SerializeField]
    private List<Vector4> _glyphOffsets = [];

    public WidgetAtlas? atlas
    {
        get => _atlas;
        set => _atlas = value;
    }

    /// <summary>The pixel height the glyphs were drawn for.</summary>
    public int size
    {
        get => _size;
        set => _size = Math.Max(1, value);
    }

    public List<int> glyphCodes
    {
        get => _glyphCodes;
        set => _glyphCodes = value ?? [];
    }

    public List<Vector4> glyphRects
    {
        get => _glyphRects;
        set => _glyphRects = value ?? [];
    }

    public List<Vector4> glyphOffsets
    {
        get => _glyphOffsets;
        set => _glyphOffsets = value ?? [];
    }

    public float Advance(int codepoint, float size) =>
        Find(codepoint) is var i and >= 0 && i < _glyphOffsets.Count ? _glyphOffsets[i].Z * size / _size : size / 2f;

    public bool HasGlyph(int codepoint) => Find(codepoint) >= 0;

    /// <summary>The glyph's rectangle in the atlas and its offsets, or false.</summary>
    public bool TryGetGlyph(int codepoint, out Vector4 rect, out Vector2 offset)
    {
        var i = Find(codepoint);
        rect = i >= 0 && i < _glyphRects.Count ? _glyphRects[i] : default;
        offset = i >= 0 && i < _glyphOffsets.Count ? new Vector2(_glyphOffsets[i].X, _glyphOffsets[i].Y) : default;
        return i >= 0 && i < _glyphRects.Count;
    }

    private int Find(int codepoint) => _glyphCodes.IndexOf(codepoint);
}
