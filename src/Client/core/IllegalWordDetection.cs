using System.Collections;
using Engine.Assets;

namespace Mirel;

/// <summary>
/// Finds forbidden words in user text (chat, names) and masks them. <see cref="Init"/> loads the
/// packaged word list once at start-up; the queries are for the scripts. Matching folds ASCII
/// letters to lower case and skips the separators of <see cref="SkipList"/> between the letters
/// of a word, so "b a d" is found as "bad". At each start position only the shortest listed word
/// that completes is found, and the scan goes on after it. Words of up to ten characters are
/// always found; longer ones only when the character tables let the candidate run on that far.
/// A listed word with a separator after its first character is never found. The tables are
/// process-wide: they hold the app package's list, the same for every engine run, and each
/// run's start-up builds them again. Main thread only: the candidate buffer is shared.
/// </summary>
public static class IllegalWordDetection
{
    /// <summary>Name of the packaged word list: words separated by "、".</summary>
    public const string WordsResource = "txt/sensitivewords.u";

    /// <summary>The separator of the word list.</summary>
    public const char WordSeparator = '、';

    /// <summary>Characters skipped between the letters of a word, in their historical order, repeats included.</summary>
    internal const string SkipList =
        " \t\r\n"
        + "~!@#$%^&*()_+-="
        + "【】、{}|;':\"，。、《》？"
        + "αβγδεζηθικλμνξοπρστυφχψω"
        + "ΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥΦΧΨΩ"
        + "。，、；：？！…—·ˉ¨‘’“”々～‖∶＂＇｀｜〃〔〕〈〉《》「」『』．〖〗【】（）［］｛｝"
        + "ⅠⅡⅢⅣⅤⅥⅦⅧⅨⅩⅪⅫ"
        + "⒈⒉⒊⒋⒌⒍⒎⒏⒐⒑⒒⒓⒔⒕⒖⒗⒘⒙⒚⒛"
        + "㈠㈡㈢㈣㈤㈥㈦㈧㈨㈩"
        + "①②③④⑤⑥⑦⑧⑨⑩"
        + "⑴⑵⑶⑷⑸⑹⑺⑻⑼⑽⑾⑿⒀⒁⒂⒃⒄⒅⒆⒇"
        + "≈≡≠＝≤≥＜＞≮≯∷±＋－×÷／∫∮∝∞∧∨∑∏∪∩∈∵∴⊥∥∠⌒⊙≌∽√"
        + "§№☆★○●◎◇◆□℃‰€■△▲※→←↑↓〓¤°＃＆＠＼︿＿￣―♂♀"
        + "┌┍┎┐┑┒┓─┄┈├┝┞┟┠┡┢┣│┆┊┬┭┮┯┰┱┲┳┼┽┾┿╀╁╂╃└┕┖┗┘┙┚┛━┅┉┤┥┦┧┨┩┪┫┃┇┋┴┵┶┷┸┹┺┻╋╊╉╈╇╆╅╄";

    // One entry for every UTF-16 code unit, U+FFFF included.
    private const int TableSize = char.MaxValue + 1;

    // Positions 0 to 6 have a bit each; bit 7 stands for position 7 and later.
    private const int LastPositionBit = 7;

    private static readonly HashSet<string> wordsSet = new(StringComparer.Ordinal);
    private static readonly byte[] fastCheck = new byte[TableSize];
    private static readonly byte[] fastLength = new byte[TableSize];
    private static readonly byte[] startCache = new byte[TableSize];
    private static readonly BitArray endCache = new(TableSize);
    private static readonly BitArray SkipBitArray = new(TableSize);
    private static string[] badwords = [];
    private static char[] dectectedBuffer = [];

    /// <summary>
    /// Loads <see cref="WordsResource"/> and rebuilds the tables. A missing list fails (logged with
    /// its position, then raised); an empty list leaves the filter matching nothing.
    /// </summary>
    public static void Init()
    {
        var asset = Resources.Load<TextAsset>(WordsResource);
        Debuger.Assert(asset is not null, "The sensitive-word list {0} is missing from the app package.", WordsResource);
        Build(asset!.text);
    }

    /// <summary>
    /// Every match in <paramref name="text"/>: start index to length, in UTF-16 code units of the
    /// text. A match includes the separators inside it. Allocates only the result.
    /// </summary>
    public static Dictionary<int, int> DetectIllegalWords(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var found = new Dictionary<int, int>();
        var n = text.Length;
        // The buffer is as long as the longest word: empty when there are none.
        var buffer = dectectedBuffer;
        if (n == 0 || buffer.Length == 0)
        {
            return found;
        }
        var words = wordsSet.GetAlternateLookup<ReadOnlySpan<char>>();

        var i = CanStartWord(Fold(text[0])) ? 0 : 1;
        while (i < n)
        {
            while (!CanStartWord(Fold(text[i])) && i < n - 1)
            {
                i++;
            }
            var c = Fold(text[i]);
            if (startCache[c] != 0 && (fastLength[c] & 1) != 0)
            {
                found[i] = 1;
            }
            buffer[0] = c;
            var count = 1;
            var skipped = 0;
            for (var j = 1; j <= n - 1 - i; j++)
            {
                var t = Fold(text[i + j]);
                if (SkipBitArray[t])
                {
                    skipped++;
                    continue;
                }
                var p = j - skipped;
                // A candidate longer than every word can no longer match. (The tables alone would
                // let it run on over characters that end some word, to the end of the text.)
                if (fastCheck[t] >> Math.Min(p, LastPositionBit) == 0 || count == buffer.Length)
                {
                    break;
                }
                buffer[count++] = t;
                if (fastLength[c] >> Math.Min(p - 1, LastPositionBit) != 0 && endCache[t])
                {
                    if (words.Contains(buffer.AsSpan(0, count)))
                    {
                        found[i] = j + 1;
                        i += j;
                        break;
                    }
                    continue;
                }
                if (startCache[c] < p)
                {
                    break;
                }
            }
            i++;
        }
        return found;
    }

    /// <summary><paramref name="text"/> with every character of every match replaced by the first character of <paramref name="mask"/>; the same text when nothing matched.</summary>
    public static string Filter(string text, string mask)
    {
        ArgumentException.ThrowIfNullOrEmpty(mask);
        var found = DetectIllegalWords(text);
        if (found.Count == 0)
        {
            return text;
        }
        var chars = text.ToCharArray();
        foreach (var (start, length) in found)
        {
            chars.AsSpan(start, length).Fill(mask[0]);
        }
        return new string(chars);
    }

    /// <summary>Whether <paramref name="text"/> holds an ASCII capital letter A to Z.</summary>
    public static bool EnsuranceLower(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.AsSpan().ContainsAnyInRange('A', 'Z');
    }

    private static void Build(string list)
    {
        Array.Clear(fastCheck);
        Array.Clear(fastLength);
        Array.Clear(startCache);
        endCache.SetAll(false);
        wordsSet.Clear();

        badwords = list.Length == 0 ? [] : list.Split(WordSeparator, StringSplitOptions.RemoveEmptyEntries);
        if (badwords.Length == 0)
        {
            Log.Warning("The sensitive-word list " + WordsResource + " is empty: nothing will be filtered.");
        }
        var longest = 0;
        foreach (var badword in badwords)
        {
            var word = FoldAll(badword);
            var length = word.Length;
            longest = Math.Max(longest, length);
            for (var k = 0; k < length; k++)
            {
                fastCheck[word[k]] |= (byte)(1 << Math.Min(k, LastPositionBit));
            }
            var first = word[0];
            var cappedLength = Math.Min(length, LastPositionBit + 1);
            fastLength[first] |= (byte)(1 << (cappedLength - 1));
            startCache[first] = (byte)Math.Max(startCache[first], cappedLength);
            endCache[word[^1]] = true;
            wordsSet.Add(word);
        }

        dectectedBuffer = new char[longest];
        foreach (var separator in SkipList)
        {
            SkipBitArray[separator] = true;
        }
    }

    private static bool CanStartWord(char c) => (fastCheck[c] & 1) != 0;

    // Only ASCII letters fold: other scripts are matched as written.
    private static char Fold(char c) => char.IsAsciiLetterUpper(c) ? (char)(c | 0x20) : c;

    private static string FoldAll(string word) => EnsuranceLower(word) ? string.Create(word.Length, word, static (span, source) =>
    {
        for (var k = 0; k < span.Length; k++)
        {
            span[k] = Fold(source[k]);
        }
    }) : word;
}
