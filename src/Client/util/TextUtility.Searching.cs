using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Frame.Game.Utility;

/// <summary>Searching, splitting and joining.</summary>
public static partial class TextUtility
{
    /// <summary>Whether an element equals <paramref name="matchStr"/>; false for an empty one.</summary>
    public static bool InArray(string? matchStr, IEnumerable<string?> strArray) => InArray(matchStr, strArray, false);

    /// <summary>Whether an element equals <paramref name="matchStr"/>, in any letter case with <paramref name="ignoreCase"/>; false for an empty one.</summary>
    public static bool InArray(string? matchStr, IEnumerable<string?> strArray, bool ignoreCase)
    {
        ArgumentNullException.ThrowIfNull(strArray);
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return !string.IsNullOrEmpty(matchStr) && strArray.Any(s => string.Equals(s, matchStr, comparison));
    }

    /// <summary>Whether a piece of <paramref name="originalStr"/> split by <see cref="SplitStrArray"/> equals <paramref name="matchStr"/>.</summary>
    public static bool InArray(string? matchStr, string originalStr, string separator) => InArray(matchStr, SplitStrArray(originalStr, separator), false);

    public static bool InArray(string? matchStr, string originalStr, string separator, bool ignoreCase) => InArray(matchStr, SplitStrArray(originalStr, separator), ignoreCase);

    /// <summary>The index of the first element equal to <paramref name="originalStr"/> in any letter case, or −1.</summary>
    public static int InArrayIndexOf(string? originalStr, string?[] strArray) => InArrayIndexOf(originalStr, strArray, true);

    public static int InArrayIndexOf(string? originalStr, string?[] strArray, bool ignoreCase)
    {
        ArgumentNullException.ThrowIfNull(strArray);
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return Array.FindIndex(strArray, s => string.Equals(s, originalStr, comparison));
    }

    /// <summary>
    /// The pieces between occurrences of <paramref name="separator"/>, a regular expression
    /// (ignoring case) in which every "." stands for itself; a text without it gives one piece.
    /// </summary>
    public static string[] SplitStrArray(string originalStr, string separator)
    {
        ArgumentNullException.ThrowIfNull(originalStr);
        ArgumentException.ThrowIfNullOrEmpty(separator);
        return Regex.Split(originalStr, separator.Replace(".", "\\.", StringComparison.Ordinal), RegexOptions.IgnoreCase, RegexTimeout);
    }

    /// <exception cref="ArgumentNullException"><paramref name="value"/> is absent.</exception>
    public static string JoinString(string? separator, IEnumerable<string?> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return string.Join(separator, value);
    }

    /// <summary>The texts of the values, separated.</summary>
    public static string Join(string? separator, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return string.Join(separator, values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture)));
    }

    /// <summary>Bytes of the text in <see cref="DefaultEncoding"/> (a Chinese character counts two).</summary>
    public static int Length(string? originalStr) => string.IsNullOrEmpty(originalStr) ? 0 : DefaultEncoding.GetByteCount(originalStr);

    /// <summary>Absent, or empty once trimmed.</summary>
    public static bool EmptyTrimOrNull([NotNullWhen(false)] string? originalStr) => originalStr is null || originalStr.Trim().Length == 0;

    /// <summary>The part after the last "@", in lower case, or the empty text.</summary>
    [SuppressMessage("Globalization", "CA1308", Justification = "Mail host names are written in lower case.")]
    public static string GetEmailHostName(string? strEmail)
    {
        var at = strEmail?.LastIndexOf('@') ?? -1;
        return at < 0 ? string.Empty : strEmail![(at + 1)..].ToLowerInvariant();
    }

    /// <summary>
    /// A path with a ":" as it is; any other relative to the application's folder, each "..\" (or
    /// "../") in it removed and climbing one more level above that folder.
    /// </summary>
    public static string GetFullPath(string strPath)
    {
        ArgumentNullException.ThrowIfNull(strPath);
        if (strPath.Contains(':', StringComparison.Ordinal))
        {
            return strPath;
        }
        var path = strPath.Replace('\\', '/');
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (path.Contains("../", StringComparison.Ordinal))
        {
            var at = path.IndexOf("../", StringComparison.Ordinal);
            path = path.Remove(at, 3);
            directory = directory.Parent ?? directory;
        }
        return Path.Combine(directory.FullName, path.Replace('/', Path.DirectorySeparatorChar));
    }
}
