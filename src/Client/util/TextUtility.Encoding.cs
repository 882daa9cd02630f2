using System.Globalization;

namespace Frame.Game.Utility;

/// <summary>Encoding texts for HTML, scripts and SQL; case and number formatting.</summary>
public static partial class TextUtility
{
    /// <summary>Line breaks ("\r\n", then "\n") as "&lt;br /&gt;".</summary>
    public static string TextEncode(string? originalStr) => string.IsNullOrEmpty(originalStr)
        ? string.Empty
        : originalStr.Replace("\r\n", "<br />", StringComparison.Ordinal).Replace("\n", "<br />", StringComparison.Ordinal);

    /// <summary>"&lt;br/&gt;&lt;br/&gt;" as "\r\n", then "&lt;br/&gt;" as "\r", then "&lt;p&gt;&lt;/p&gt;" as "\r\n\r\n".</summary>
    public static string TextDecode(string? originalStr) => string.IsNullOrEmpty(originalStr)
        ? string.Empty
        : originalStr.Replace("<br/><br/>", "\r\n", StringComparison.Ordinal)
            .Replace("<br/>", "\r", StringComparison.Ordinal)
            .Replace("<p></p>", "\r\n\r\n", StringComparison.Ordinal);

    /// <summary>The object's text escaped for a script string literal; CR LF becomes "\r".</summary>
    public static string JavaScriptEncode(object? obj)
    {
        var text = obj?.ToString();
        return string.IsNullOrEmpty(text)
            ? string.Empty
            : text.Replace("\\", "\\\\", StringComparison.Ordinal)
                .Replace("/", "\\/", StringComparison.Ordinal)
                .Replace("'", "\\'", StringComparison.Ordinal)
                .Replace("\"", "\\\"", StringComparison.Ordinal)
                .Replace("\r\n", "\r", StringComparison.Ordinal)
                .Replace("\r", "\\r", StringComparison.Ordinal);
    }

    /// <summary>A mail link whose target and text are the address with "@" and "." as character references.</summary>
    public static string EmailEncode(string? originalStr)
    {
        var encoded = TextEncode(originalStr).Replace("@", "&#64;", StringComparison.Ordinal).Replace(".", "&#46;", StringComparison.Ordinal);
        return "<a href='mailto:" + encoded + "'>" + encoded + "</a>";
    }

    /// <summary>Trimmed, every "'" doubled.</summary>
    public static string SqlEncode(string? originalStr) =>
        string.IsNullOrEmpty(originalStr) ? string.Empty : originalStr.Trim().Replace("'", "''", StringComparison.Ordinal);

    /// <summary>The first character in lower case; an empty text as it is.</summary>
    public static string TransformFirstToLower(string? originalStr) => TransformFirst(originalStr, char.ToLowerInvariant);

    /// <summary>The first character in upper case; an empty text as it is.</summary>
    public static string TransformFirstToUpper(string? originalStr) => TransformFirst(originalStr, char.ToUpperInvariant);

    /// <summary>The amount with two decimals ("0.00").</summary>
    public static string FormatMoney(decimal numPrice) => numPrice.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Element i is bit i of the value (as 64 unsigned bits); 0 gives one false element.</summary>
    public static List<bool> DecToBin(long data)
    {
        var bits = new List<bool>();
        var value = unchecked((ulong)data);
        do
        {
            bits.Add((value & 1) == 1);
            value >>= 1;
        }
        while (value != 0);
        return bits;
    }

    private static string TransformFirst(string? text, Func<char, char> transform) =>
        string.IsNullOrEmpty(text) ? text ?? string.Empty : transform(text[0]) + text[1..];
}
