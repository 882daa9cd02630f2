using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Frame.Game.Utility;

/// <summary>
/// Masking and replacing. Patterns built from caller text run with <see cref="RegexTimeout"/>
/// and raise <see cref="RegexMatchTimeoutException"/> rather than hang.
/// </summary>
public static partial class TextUtility
{
    private static readonly string[] luceneSpecials = ["+", "-", "&&", "||", "!", "(", ")", "{", "}", "[", "]", "^", "\"", "~", "*", "?", ":", "\\"];

    /// <summary>
    /// The first <paramref name="fields"/> parts of an IPv4 address followed by "*" parts:
    /// "(未记录)" for none or a text without four parts, "(不支持ipv6)" for an IPv6 text, the
    /// address itself above 3 fields, "*.*.*.*" for fields other than 1 to 3.
    /// </summary>
    public static string FormatIP(string? ip, int fields)
    {
        if (string.IsNullOrEmpty(ip))
        {
            return "(未记录)";
        }
        if (fields > 3)
        {
            return ip;
        }
        if (ip.Contains(':', StringComparison.Ordinal))
        {
            return "(不支持ipv6)";
        }
        var parts = ip.Split('.');
        if (parts.Length != 4)
        {
            return "(未记录)";
        }
        return fields switch
        {
            1 => parts[0] + ".*.*.*",
            2 => parts[0] + "." + parts[1] + ".*.*",
            3 => parts[0] + "." + parts[1] + "." + parts[2] + ".*",
            _ => "*.*.*.*",
        };
    }

    /// <summary>Each word, as a regular expression matched ignoring case, replaced by as many "*" as the word has characters.</summary>
    public static string ReplaceStrUseSC(string? originalStr, IEnumerable<string?> sc)
    {
        ArgumentNullException.ThrowIfNull(sc);
        if (string.IsNullOrEmpty(originalStr))
        {
            return string.Empty;
        }
        foreach (var word in sc)
        {
            if (!string.IsNullOrEmpty(word))
            {
                originalStr = Regex.Replace(originalStr, word, new string('*', word.Length), RegexOptions.IgnoreCase, RegexTimeout);
            }
        }
        return originalStr;
    }

    /// <summary>One regular-expression replacement, ignoring case.</summary>
    public static string ReplaceStrUseStr(string? originalStr, string replacedStr, string replaceStr)
    {
        ArgumentNullException.ThrowIfNull(replacedStr);
        ArgumentNullException.ThrowIfNull(replaceStr);
        return string.IsNullOrEmpty(originalStr) ? string.Empty : Regex.Replace(originalStr, replacedStr, replaceStr, RegexOptions.IgnoreCase, RegexTimeout);
    }

    /// <summary>Only the characters from U+4E00 to U+9FA5.</summary>
    public static string ReplaceCnChar(string? originalVal) =>
        new([.. (originalVal ?? string.Empty).Where(c => c is >= '\u4E00' and <= '\u9FA5')]);

    /// <summary>The text without the query syntax characters of a Lucene search.</summary>
    public static string ReplaceLuceneSpecialChar(string? originalVal)
    {
        var text = originalVal ?? string.Empty;
        foreach (var special in luceneSpecials)
        {
            text = text.Replace(special, string.Empty, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>
    /// A template filler: for each object and each of its public properties, the pattern
    /// <paramref name="specialChares"/> + name + <paramref name="specialChares"/> (a regular
    /// expression, ignoring case) is replaced by the property's value as text, taken literally.
    /// </summary>
    public static string RegexReplaceTags(string? originalStr, string specialChares, params object?[] entityClasses)
    {
        ArgumentNullException.ThrowIfNull(specialChares);
        ArgumentNullException.ThrowIfNull(entityClasses);
        var text = originalStr ?? string.Empty;
        foreach (var entity in entityClasses)
        {
            if (entity is null)
            {
                continue;
            }
            foreach (var property in entity.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.GetIndexParameters().Length > 0)
                {
                    continue;
                }
                var value = Convert.ToString(property.GetValue(entity), CultureInfo.InvariantCulture) ?? string.Empty;
                text = Regex.Replace(text, specialChares + property.Name + specialChares, value.Replace("$", "$$", StringComparison.Ordinal), RegexOptions.IgnoreCase, RegexTimeout);
            }
        }
        return text;
    }
}
