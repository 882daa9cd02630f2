using System.Globalization;
using System.Text;

namespace Frame.Game.Utility;

/// <summary>Encodings by name, the runtime's code pages (GB2312 and the like) included.</summary>
internal static class CodePageEncodings
{
    public const string GB2312 = "gb2312";

    static CodePageEncodings() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>The encoding of that name (or code page number); unknown names raise <see cref="ArgumentException"/>.</summary>
    public static Encoding Get(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var trimmed = name.Trim();
        return int.TryParse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture, out var codePage) ? Encoding.GetEncoding(codePage) : Encoding.GetEncoding(trimmed);
    }
}
