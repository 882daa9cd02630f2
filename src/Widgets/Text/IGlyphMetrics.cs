namespace Widgets.Text;

/// <summary>
/// Horizontal metrics of a font for laying text out without drawing it. Sizes are the font's
/// pixel height (a line is one size tall); the same numbers hold headless and in the window,
/// because the backend draws each glyph at the pen position the layout chose.
/// </summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="size"/>.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Whether the font has a glyph of its own for <paramref name="codepoint"/>.</summary>
    bool HasGlyph(int codepoint);
}
