using System.Globalization;
using System.Text;
using Engine.Mathematics;

namespace Widgets.Text;

/// <summary>
/// The labels' colour markup: <c>[rrggbb]</c> or <c>[rrggbbaa]</c> (hexadecimal) colours the text
/// that follows, <c>[-]</c> goes back to the colour before. Anything else in brackets is text.
/// Colours multiply the label's own colour.
/// </summary>
public static class ColorMarkup
{
    /// <summary>The text without its markup, and the colour of each of its characters (UTF-16 units).</summary>
    public static (string Text, Color[] Colors) Parse(string text, Color baseColor)
    {
        ArgumentNullException.ThrowIfNull(text);
        var plain = new StringBuilder(text.Length);
        var colors = new List<Color>(text.Length);
        var stack = new Stack<Color>();
        var color = baseColor;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '[' && TryTag(text, i, out var length, out var tagColor))
            {
                if (tagColor is { } c)
                {
                    stack.Push(color);
                    color = new Color(baseColor.r * c.r, baseColor.g * c.g, baseColor.b * c.b, baseColor.a * c.a);
                }
                else
                {
                    color = stack.Count > 0 ? stack.Pop() : baseColor;
                }
                i += length - 1;
                continue;
            }
            plain.Append(text[i]);
            colors.Add(color);
        }
        return (plain.ToString(), [.. colors]);
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text) => Parse(text, Color.white).Text;

    private static bool TryTag(string text, int at, out int length, out Color? color)
    {
        color = null;
        length = 0;
        if (at + 2 < text.Length && text[at + 1] == '-' && text[at + 2] == ']')
        {
            length = 3;
            return true;
        }
        foreach (var digits in (ReadOnlySpan<int>)[6, 8])
        {
            if (at + digits + 1 < text.Length && text[at + digits + 1] == ']' && uint.TryParse(text.AsSpan(at + 1, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                var rgba = digits == 6 ? (v << 8) | 0xFF : v;
                color = new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
                length = digits + 2;
                return true;
            }
        }
        return false;
    }
}
