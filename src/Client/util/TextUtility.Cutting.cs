using System.Text;
using System.Text.RegularExpressions;

namespace Frame.Game.Utility;

/// <summary>Cutting and padding. Lengths count characters unless they go through <see cref="CutLeft"/> (bytes).</summary>
public static partial class TextUtility
{
    /// <summary>The ellipsis appended to cut texts.</summary>
    public const string PROLONG_SYMBOL = "...";

    /// <summary>Time allowed to one regular-expression operation over caller text.</summary>
    public static readonly TimeSpan RegexTimeout = TimeSpan.FromSeconds(1);

    private static readonly Regex tagPattern = new("<[^>]+>", RegexOptions.None, RegexTimeout);
    private static readonly Regex lineBreakPattern = new("<br />|<br/>|<br>|<p>", RegexOptions.IgnoreCase, RegexTimeout);

    /// <summary>The last |<paramref name="cutLength"/>| characters, or the whole text when it is not longer.</summary>
    public static string CutRight(string? originalVal, int cutLength)
    {
        originalVal ??= string.Empty;
        var length = Math.Abs(cutLength);
        return originalVal.Length <= length ? originalVal : originalVal[^length..];
    }

    /// <summary>From <paramref name="startIndex"/> to the end (by the rules of the three-argument form, with the text's length).</summary>
    public static string CutString(string? originalVal, int startIndex) => CutString(originalVal, startIndex, originalVal?.Length ?? 0);

    /// <summary>
    /// Characters from <paramref name="startIndex"/>. A negative <paramref name="cutLength"/>
    /// counts backwards from the start (not below 0); a start beyond the text gives the empty text.
    /// A negative start takes <paramref name="startIndex"/> + <paramref name="cutLength"/>
    /// characters from the beginning (none when that is not positive or the length is negative).
    /// The length is cut to what the text has.
    /// </summary>
    public static string CutString(string? originalVal, int startIndex, int cutLength)
    {
        if (string.IsNullOrEmpty(originalVal))
        {
            return string.Empty;
        }
        if (startIndex >= 0)
        {
            if (cutLength < 0)
            {
                cutLength = -cutLength;
                if (startIndex - cutLength < 0)
                {
                    cutLength = startIndex;
                    startIndex = 0;
                }
                else
                {
                    startIndex -= cutLength;
                }
            }
            if (startIndex > originalVal.Length)
            {
                return string.Empty;
            }
        }
        else
        {
            if (cutLength < 0 || startIndex + cutLength <= 0)
            {
                return string.Empty;
            }
            cutLength += startIndex;
            startIndex = 0;
        }
        return originalVal.Substring(startIndex, Math.Min(cutLength, originalVal.Length - startIndex));
    }

    /// <summary>The text itself when <paramref name="cutLength"/> reaches its length in characters, else <see cref="CutLeft"/> followed by "...".</summary>
    public static string CutStringProlongSymbol(string? originalVal, int cutLength)
    {
        originalVal ??= string.Empty;
        return cutLength >= originalVal.Length ? originalVal : CutLeft(originalVal, cutLength) + PROLONG_SYMBOL;
    }

    /// <summary><see cref="CutLeft"/> followed by <paramref name="prolongSymbol"/> ("..." when empty), whatever the length.</summary>
    public static string CutStringProlongSymbol(string? originalVal, int cutLength, string? prolongSymbol) =>
        CutLeft(originalVal, cutLength) + (string.IsNullOrEmpty(prolongSymbol) ? PROLONG_SYMBOL : prolongSymbol);

    /// <summary>
    /// The text without its tags, cut to <paramref name="cutLength"/> − 2 characters plus "..."
    /// when longer than <paramref name="cutLength"/> (and than 2); a "&lt;" left over drops
    /// everything from the last one on.
    /// </summary>
    public static string CutStringTitle(string? content, int cutLength)
    {
        var text = tagPattern.Replace(content ?? string.Empty, string.Empty);
        if (text.Length > cutLength && text.Length > 2)
        {
            text = text[..Math.Max(0, cutLength - 2)] + PROLONG_SYMBOL;
        }
        var open = text.LastIndexOf('<');
        return open < 0 ? text : text[..open];
    }

    /// <summary>The text ending with <paramref name="lastStr"/>: appended unless already there.</summary>
    public static string AddLast(string? originalVal, string? lastStr)
    {
        originalVal ??= string.Empty;
        return string.IsNullOrEmpty(lastStr) || originalVal.EndsWith(lastStr, StringComparison.Ordinal) ? originalVal : originalVal + lastStr;
    }

    /// <summary><paramref name="repeatCount"/> copies of the text; none for a count of 0 or less.</summary>
    public static string RepeatStr(string? repeatStr, int repeatCount) =>
        repeatCount <= 0 || string.IsNullOrEmpty(repeatStr) ? string.Empty : new StringBuilder(repeatStr.Length * repeatCount).Insert(0, repeatStr, repeatCount).ToString();

    /// <summary>
    /// The HTML text before its <paramref name="splitLines"/>-th line break ("&lt;br /&gt;",
    /// "&lt;br/&gt;", "&lt;br&gt;" or "&lt;p&gt;" in any letter case); the whole text when it has fewer.
    /// </summary>
    public static string SplitStrUseLines(string? originalContent, int splitLines)
    {
        originalContent ??= string.Empty;
        if (splitLines <= 0)
        {
            return string.Empty;
        }
        var breaks = lineBreakPattern.Matches(originalContent);
        return breaks.Count < splitLines ? originalContent : originalContent[..breaks[splitLines - 1].Index];
    }

    /// <summary>The separator before, between and after all characters ("abc", "-" gives "-a-b-c-").</summary>
    public static string SplitStrUseStr(string? originalStr, string? separator)
    {
        var text = new StringBuilder();
        foreach (var c in originalStr ?? string.Empty)
        {
            text.Append(separator).Append(c);
        }
        return text.Append(separator).ToString();
    }
}
