using System.Text;

namespace Frame.Game.Utility;

/// <summary>Text helpers. Pure functions of their arguments.</summary>
public static class TextUtility
{
    private const int SingleByteLimit = 128;

    /// <summary>
    /// The encoding that byte-counting cuts measure in: GBK (code page 936), the system encoding
    /// of the Chinese desktops these texts are sized for, where a Chinese character takes two
    /// bytes and so counts twice. (.NET's own default is UTF-8, three bytes a character, which
    /// would split characters in the cuts below.)
    /// </summary>
    public static Encoding DefaultEncoding { get; } = CreateDefaultEncoding();

    /// <summary>
    /// The longest start of <paramref name="originalVal"/> that fits in <paramref name="cutLength"/>
    /// bytes of <see cref="DefaultEncoding"/>, except that a double-byte character whose first
    /// byte is the last one allowed is kept whole. Empty for an empty text; the text itself when
    /// <paramref name="cutLength"/> is 0 or less or not shorter than the text.
    /// </summary>
    public static string CutLeft(string? originalVal, int cutLength)
    {
        if (string.IsNullOrEmpty(originalVal))
        {
            return string.Empty;
        }
        if (cutLength <= 0)
        {
            return originalVal;
        }
        var bytes = DefaultEncoding.GetBytes(originalVal);
        if (cutLength >= bytes.Length)
        {
            return originalVal;
        }
        // Counts the bytes of a double-byte run 1, 2, 1, 2, ...: 1 marks the first half of a pair.
        var pairHalf = 0;
        for (var i = 0; i < cutLength; i++)
        {
            pairHalf = bytes[i] < SingleByteLimit ? 0 : pairHalf == 2 ? 1 : pairHalf + 1;
        }
        var kept = bytes[cutLength - 1] >= SingleByteLimit && pairHalf == 1 ? cutLength + 1 : cutLength;
        return DefaultEncoding.GetString(bytes, 0, kept);
    }

    private static Encoding CreateDefaultEncoding()
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding(936);
    }
}
