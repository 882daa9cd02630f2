using System.Text;

namespace Frame.Game.Utility;

/// <summary>Text helpers. Pure functions of their arguments.</summary>
public static partial class TextUtility
{
    /// <summary>
    /// The system's default text encoding as this client reads it, everywhere the framework says
    /// "default encoding" (byte-counting cuts, <see cref="StringHelper"/>'s default conversions,
    /// zip text entries): GB18030 (code page 54936), the Chinese national encoding. It is GBK
    /// (code page 936, the system encoding of the Chinese desktops these texts were sized for)
    /// for every character GBK has, so a Chinese character takes two bytes and counts twice, and
    /// it encodes every other character too (four bytes), so nothing turns into "?". (.NET's own
    /// default is UTF-8, three bytes a Chinese character.)
    /// </summary>
    public static Encoding DefaultEncoding { get; } = CreateDefaultEncoding();

    /// <summary>
    /// The longest start of <paramref name="originalVal"/> whose characters begin within the
    /// first <paramref name="cutLength"/> bytes of <see cref="DefaultEncoding"/>: no character is
    /// split, and one that begins at the last byte allowed is kept whole. Empty for an empty text;
    /// the text itself when <paramref name="cutLength"/> is 0 or less or not shorter than the text.
    /// </summary>
    public static string CutLeft(string? originalVal, int cutLength)
    {
        if (string.IsNullOrEmpty(originalVal))
        {
            return string.Empty;
        }
        if (cutLength <= 0 || cutLength >= DefaultEncoding.GetByteCount(originalVal))
        {
            return originalVal;
        }
        Span<char> units = stackalloc char[2];
        var bytes = 0;
        var kept = 0;
        foreach (var character in originalVal.EnumerateRunes())
        {
            if (bytes >= cutLength)
            {
                break;
            }
            bytes += DefaultEncoding.GetByteCount(units[..character.EncodeToUtf16(units)]);
            kept += character.Utf16SequenceLength;
        }
        return originalVal[..kept];
    }

    private static Encoding CreateDefaultEncoding()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(54936);
    }
}
