using System.Text;
using Engine.Mathematics;

namespace Widgets.Text;

/// <summary>
/// Text laid out in lines at one size: characters placed along their lines, each line's width.
/// Lines break at new-line characters and, with a wrap width, after the last space that fits or
/// between wide (East Asian) characters; a word longer than the width breaks between characters.
/// Spaces where a line breaks are not drawn. Pure: no engine state.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedCharacter> _characters = [];
    private readonly List<float> _lineWidths = [];

    private TextLayout(float size, float lineHeight)
    {
        Size = size;
        LineHeight = lineHeight;
    }

    public float Size { get; }

    /// <summary>Distance from one line's top to the next one's: the size plus the extra line spacing.</summary>
    public float LineHeight { get; }

    public IReadOnlyList<PlacedCharacter> Characters => _characters;

    public IReadOnlyList<float> LineWidths => _lineWidths;

    public int LineCount => _lineWidths.Count;

    public float Width => _lineWidths.Count == 0 ? 0f : _lineWidths.Max();

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float Height => _lineWidths.Count == 0 ? 0f : ((_lineWidths.Count - 1) * LineHeight) + Size;

    /// <summary>Lays out <paramref name="text"/> (with a colour per UTF-16 unit) at <paramref name="size"/>; <paramref name="wrapWidth"/> 0 or less: no wrapping.</summary>
    public static TextLayout Build(string text, ReadOnlySpan<Color> colors, IGlyphMetrics metrics, float size, float wrapWidth, float spacingX = 0f, float spacingY = 0f, int maxLines = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(metrics);
        var layout = new TextLayout(size, size + spacingY);
        var line = new List<PlacedCharacter>();
        var lineIndex = 0;
        var x = 0f;
        // Index in the line of the first character after the last break opportunity, or -1.
        var breakAt = -1;
        var i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var index = i;
            i += rune.Utf16SequenceLength;
            var color = index < colors.Length ? colors[index] : Color.white;
            if (rune.Value == '\n')
            {
                layout.EndLine(line, lineIndex++);
                x = 0f;
                breakAt = -1;
                continue;
            }
            var advance = metrics.Advance(rune.Value, size) + spacingX;
            var wide = FixedMetrics.IsWide(rune.Value);
            if (wrapWidth > 0f && x + advance > wrapWidth && line.Count > 0 && !Rune.IsWhiteSpace(rune))
            {
                // Breaking before a wide character is always allowed.
                var cut = wide ? line.Count : breakAt > 0 ? breakAt : line.Count;
                var carried = line.GetRange(cut, line.Count - cut);
                line.RemoveRange(cut, line.Count - cut);
                layout.EndLine(line, lineIndex++);
                x = 0f;
                foreach (var c in carried)
                {
                    line.Add(c with { X = x, Line = lineIndex });
                    x += c.Advance;
                }
                breakAt = -1;
            }
            line.Add(new PlacedCharacter(index, rune.Value, x, lineIndex, advance, color));
            x += advance;
            if (Rune.IsWhiteSpace(rune) || wide)
            {
                breakAt = line.Count;
            }
        }
        layout.EndLine(line, lineIndex);
        if (maxLines > 0 && layout.LineCount > maxLines)
        {
            layout.KeepLines(maxLines);
        }
        return layout;
    }

    /// <summary>Drops every line from <paramref name="count"/> on.</summary>
    public void KeepLines(int count)
    {
        if (count >= _lineWidths.Count)
        {
            return;
        }
        _lineWidths.RemoveRange(count, _lineWidths.Count - count);
        _characters.RemoveAll(c => c.Line >= count);
    }

    private void EndLine(List<PlacedCharacter> line, int lineIndex)
    {
        // Trailing spaces take no room at the end of a line.
        var end = line.Count;
        while (end > 0 && Rune.IsWhiteSpace(new Rune(line[end - 1].Codepoint)))
        {
            end--;
        }
        var width = end == 0 ? 0f : line[end - 1].X + line[end - 1].Advance;
        for (var k = 0; k < line.Count; k++)
        {
            _characters.Add(line[k] with { Line = lineIndex });
        }
        _lineWidths.Add(width);
        line.Clear();
    }
}
