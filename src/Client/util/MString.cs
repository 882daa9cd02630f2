using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Mirel;

/// <summary>Text helpers. Ranges (start, length) follow <see cref="MUtil.NormalizationPosition"/>.</summary>
public static class MString
{
    /// <summary>How <see cref="Pad"/> places the padding.</summary>
    public enum PadTypes
    {
        /// <summary>Split between the sides, the odd character going right.</summary>
        Both = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>Time allowed to one match of a pattern built from caller text.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(1);

    private const string RegexSpecials = "\\.+*?[^]$(){}=!<>|:-";

    /// <summary>
    /// Whether the texts are equal, or <paramref name="value"/> as a whole matches
    /// <paramref name="pattern"/> in which "*" stands for any text (and nothing else is special).
    /// </summary>
    /// <exception cref="RegexMatchTimeoutException">The match took longer than <see cref="MatchTimeout"/>.</exception>
    public static bool Is(string pattern, string value)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(value);
        if (pattern == value)
        {
            return true;
        }
        var regex = "^" + RegexQuote(pattern).Replace("\\*", ".*", StringComparison.Ordinal) + "$";
        return Regex.IsMatch(value, regex, RegexOptions.Singleline | RegexOptions.CultureInvariant, MatchTimeout);
    }

    /// <summary>A backslash before each of the characters \ . + * ? [ ^ ] $ ( ) { } = ! &lt; &gt; | : -.</summary>
    public static string RegexQuote(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var quoted = new StringBuilder(str.Length * 2);
        foreach (var c in str)
        {
            if (RegexSpecials.Contains(c, StringComparison.Ordinal))
            {
                quoted.Append('\\');
            }
            quoted.Append(c);
        }
        return quoted.ToString();
    }

    /// <summary>Pieces of <paramref name="length"/> characters, the last one shorter.</summary>
    public static string[] Split(string str, int length = 1)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        return [.. str.Chunk(length).Select(piece => new string(piece))];
    }

    /// <summary><paramref name="num"/> copies of the text; 0 gives the text itself.</summary>
    public static string Repeat(string str, int num)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegative(num);
        return num == 0 ? str : new StringBuilder(str.Length * num).Insert(0, str, num).ToString();
    }

    public static string Shuffle(string str, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(str);
        return new string(MArray.Shuffle(str.ToCharArray(), seed));
    }

    /// <summary>How many times <paramref name="subStr"/> occurs, without overlapping, inside the range of <paramref name="str"/>.</summary>
    public static int SubstringCount(string str, string subStr, int start = 0, int? length = null, StringComparison comparison = StringComparison.Ordinal)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentException.ThrowIfNullOrEmpty(subStr);
        MUtil.NormalizationPosition(str.Length, ref start, ref length);
        var range = str.Substring(start, length!.Value);
        var count = 0;
        for (var at = range.IndexOf(subStr, comparison); at >= 0; at = range.IndexOf(subStr, at + subStr.Length, comparison))
        {
            count++;
        }
        return count;
    }

    public static string Reverse(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var chars = str.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>
    /// The text padded to <paramref name="length"/> characters with repetitions of
    /// <paramref name="padStr"/> (a space when absent or empty); a text already as long is returned as it is.
    /// </summary>
    public static string Pad(string str, int length, string? padStr = null, PadTypes type = PadTypes.Right)
    {
        ArgumentNullException.ThrowIfNull(str);
        var missing = length - str.Length;
        if (missing <= 0)
        {
            return str;
        }
        if (string.IsNullOrEmpty(padStr))
        {
            padStr = " ";
        }
        var (left, right) = type switch
        {
            PadTypes.Left => (missing, 0),
            PadTypes.Both => (missing / 2, missing - (missing / 2)),
            _ => (0, missing),
        };
        return Padding(padStr, left) + str + Padding(padStr, right);
    }

    /// <summary>The text after the first occurrence of <paramref name="search"/>, or the whole text.</summary>
    public static string After(string str, string search)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(search);
        var at = str.IndexOf(search, StringComparison.Ordinal);
        return at < 0 ? str : str[(at + search.Length)..];
    }

    /// <summary>Whether any of the needles occurs in the text.</summary>
    public static bool Contains(string str, params string[] needles)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(needles);
        return needles.Any(needle => str.Contains(needle, StringComparison.Ordinal));
    }

    /// <summary>Every occurrence of each of <paramref name="matches"/> replaced, in their order.</summary>
    public static string Replace(string[] matches, string replace, string str)
    {
        ArgumentNullException.ThrowIfNull(matches);
        ArgumentNullException.ThrowIfNull(str);
        foreach (var match in matches)
        {
            str = str.Replace(match, replace, StringComparison.Ordinal);
        }
        return str;
    }

    public static string ReplaceFirst(string match, string replace, string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentException.ThrowIfNullOrEmpty(match);
        var at = str.IndexOf(match, StringComparison.Ordinal);
        return at < 0 ? str : string.Concat(str.AsSpan(0, at), replace, str.AsSpan(at + match.Length));
    }

    public static string ReplaceLast(string match, string replace, string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentException.ThrowIfNullOrEmpty(match);
        var at = str.LastIndexOf(match, StringComparison.Ordinal);
        return at < 0 ? str : string.Concat(str.AsSpan(0, at), replace, str.AsSpan(at + match.Length));
    }

    /// <summary>
    /// Letters and digits: the Base64 form of random bytes without "/", "+" and "=". With a seed
    /// the bytes come from a generator so seeded (repeatable), else from the cryptographic source.
    /// </summary>
    public static string Random(int length = 16, int? seed = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var random = seed is null ? null : MUtil.MakeRandom(seed);
        var text = new StringBuilder(length);
        var bytes = new byte[length + 3];
        while (text.Length < length)
        {
            if (random is null)
            {
                RandomNumberGenerator.Fill(bytes);
            }
            else
            {
                random.NextBytes(bytes);
            }
            foreach (var c in Convert.ToBase64String(bytes))
            {
                if (text.Length < length && c is not ('/' or '+' or '='))
                {
                    text.Append(c);
                }
            }
        }
        return text.ToString();
    }

    private static string Padding(string padStr, int count) =>
        count == 0 ? string.Empty : Repeat(padStr, (count / padStr.Length) + 1)[..count];
}
