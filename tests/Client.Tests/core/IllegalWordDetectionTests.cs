/*
 * Checks the word filter: DetectIllegalWords returns a map from the start of a match to its
 * length, and Filter writes a mask over those ranges. The detector is static, so a test puts its
 * own word list in place with WordListFolder.With and holds it in a using for as long as it calls
 * the detector. The cases cover case folding, skipped separators, the choice between overlapping
 * words, and how the scan resumes. The later ones cover allocation, empty or missing lists, and
 * the shipped list.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Core;

public sealed class IllegalWordDetectionTests
{
    /// <summary>
    /// Matching ignores word boundaries, so "Badge" loses its first three letters. Letters outside
    /// a match keep their case, which shows that the mask is laid over the caller's text and not
    /// over a folded copy.
    /// </summary>
    [Theory]
    [InlineData("This is BAD", "This is ***")]
    [InlineData("bAd news", "*** news")]
    [InlineData("so bad", "so ***")]
    [InlineData("Badge", "***ge")]
    [InlineData("nothing here", "nothing here")]
    public void Ascii_capitals_are_matched_and_the_callers_text_is_masked(string text, string expected)
    {
        using var words = WordListFolder.With("bad");
        Assert.Equal(expected, IllegalWordDetection.Filter(text, "*"));
    }

    [Fact]
    public void Words_of_the_list_are_folded_too()
    {
        using var words = WordListFolder.With("BaD");
        // Only the first character of the mask string is used: "*#" still gives "***".
        Assert.Equal("***", IllegalWordDetection.Filter("bad", "*#"));
    }

    /// <summary>
    /// The length runs from the first letter to the last, separators included. In "x b\ta\r\nd y"
    /// the b stands at 2 and the d at 7, so the match is 2 with length 6, and Filter masks the tab
    /// and line break as well.
    /// </summary>
    [Theory]
    [InlineData("b a d", 0, 5)]
    [InlineData("b．a．d", 0, 5)]
    [InlineData("b·a·d", 0, 5)]
    [InlineData("x b\ta\r\nd y", 2, 6)]
    [InlineData("B【A】D", 0, 5)]
    public void Separators_between_letters_are_part_of_one_match(string text, int start, int length)
    {
        using var words = WordListFolder.With("bad");
        Assert.Equal(new Dictionary<int, int> { [start] = length }, IllegalWordDetection.DetectIllegalWords(text));
        Assert.Equal(text[..start] + new string('*', length) + text[(start + length)..], IllegalWordDetection.Filter(text, "*"));
    }

    /// <summary>
    /// Puts each distinct separator between the letters, as in b?a?d, and expects one match at 0 of
    /// length 5. Misses are collected first so that a failure lists them together.
    /// </summary>
    [Fact]
    public void Every_listed_separator_is_skipped()
    {
        using var words = WordListFolder.With("bad");
        var missed = IllegalWordDetection.SkipList.Distinct()
            .Where(s => !IllegalWordDetection.DetectIllegalWords($"b{s}a{s}d").SequenceEqual([KeyValuePair.Create(0, 5)]))
            .ToList();
        Assert.Empty(missed);
    }

    /// <summary>
    /// Pins the list as it is, including its length of 348, its repeated characters and the absence
    /// of the final sigma. Dropping repeats or sorting the list would fail here.
    /// </summary>
    [Fact]
    public void Separator_list_keeps_its_order_and_repeats()
    {
        var list = IllegalWordDetection.SkipList;
        Assert.Equal(348, list.Length);
        Assert.StartsWith(" \t\r\n~!@#$%^&*()_+-=【】、{}|;':\"，。、《》？αβγδεζηθικλμνξοπρστυφχψωΑΒΓ", list, StringComparison.Ordinal);
        Assert.EndsWith("┴┵┶┷┸┹┺┻╋╊╉╈╇╆╅╄", list, StringComparison.Ordinal);
        Assert.Equal(3, list.Count(c => c == '、'));
        Assert.DoesNotContain('ς', list);
    }

    /// <summary>
    /// The ASCII full stop and comma are not separators, although the full-width stop is. An
    /// unfinished word and the letters in another order do not match either.
    /// </summary>
    [Theory]
    [InlineData("b.a.d")]
    [InlineData("b,a,d")]
    [InlineData("bxad")]
    [InlineData("ba")]
    [InlineData("dab")]
    public void Other_characters_break_a_word(string text)
    {
        using var words = WordListFolder.With("bad");
        Assert.Empty(IllegalWordDetection.DetectIllegalWords(text));
    }

    /// <summary>
    /// Cyrillic and full-width words match only in the case in which they are listed; folding them
    /// would turn the false cases into matches.
    /// </summary>
    [Theory]
    [InlineData("дурак", true)]
    [InlineData("ДУРАК", false)]
    [InlineData("X ДУРАК", false)]
    [InlineData("ｂａｄ", true)]
    [InlineData("ＢＡＤ", false)]
    public void Only_ascii_letters_are_case_folded(string text, bool found)
    {
        using var words = WordListFolder.With("дурак", "ｂａｄ");
        Assert.Equal(found, IllegalWordDetection.DetectIllegalWords(text).Count > 0);
    }

    /// <summary>
    /// Neighbouring matches stay separate entries: positions 0 and 1 are two matches of length 1,
    /// not one of length 2.
    /// </summary>
    [Fact]
    public void A_single_character_word_is_matched_wherever_it_occurs()
    {
        using var words = WordListFolder.With("屎");
        Assert.Equal(new Dictionary<int, int> { [0] = 1, [1] = 1, [3] = 1 }, IllegalWordDetection.DetectIllegalWords("屎屎a屎"));
        Assert.Equal("##a#", IllegalWordDetection.Filter("屎屎a屎", "#"));
    }

    /// <summary>
    /// The single character is only a fallback. "狗 屎" gives the longer word with its separator,
    /// length 3, while in "狗a" the longer word fails and the match of length 1 remains.
    /// </summary>
    [Theory]
    [InlineData("狗屎", 0, 2)]
    [InlineData("狗 屎", 0, 3)]
    [InlineData("狗a", 0, 1)]
    [InlineData("a狗", 1, 1)]
    public void A_longer_word_replaces_the_single_character_match_at_its_start(string text, int start, int length)
    {
        using var words = WordListFolder.With("狗", "狗屎");
        Assert.Equal(new Dictionary<int, int> { [start] = length }, IllegalWordDetection.DetectIllegalWords(text));
    }

    /// <summary>
    /// Among words of two or more characters the shortest ends the search. In "abcab" the word "ab"
    /// matches at 0, the scan passes c, and "ab" matches again at 3, so "abc" is not reported.
    /// </summary>
    [Fact]
    public void The_shortest_word_wins_and_the_scan_goes_on_after_it()
    {
        using var words = WordListFolder.With("abc", "ab", "abcd");
        Assert.Equal(new Dictionary<int, int> { [0] = 2, [3] = 2 }, IllegalWordDetection.DetectIllegalWords("abcab"));
        Assert.Equal("**cd", IllegalWordDetection.Filter("abcd", "*"));
    }

    /// <summary>
    /// In "xabcabcd" the candidate from 1 fails at 4, where an a stands in place of the d. The scan
    /// must not resume beyond that a, because the real match starts there.
    /// </summary>
    [Theory]
    [InlineData("abcd", 0)]
    [InlineData("aabcd", 1)]
    [InlineData("xabcabcd", 4)]
    [InlineData("abc abcd", 4)]
    public void A_failed_candidate_is_retried_from_the_next_character(string text, int start)
    {
        using var words = WordListFolder.With("abcd");
        Assert.Equal(new Dictionary<int, int> { [start] = 4 }, IllegalWordDetection.DetectIllegalWords(text));
    }

    /// <summary>
    /// The word starts at 2, behind "xx", so the match must neither take in nor be stopped by the
    /// letters around it.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij")]
    [InlineData("一二三四五六七八九")]
    public void Words_up_to_ten_characters_are_found_inside_text(string word)
    {
        using var words = WordListFolder.With(word);
        var text = "xx" + word + "yy";
        Assert.Equal(new Dictionary<int, int> { [2] = word.Length }, IllegalWordDetection.DetectIllegalWords(text));
    }

    [Fact]
    public void A_candidate_may_run_on_far_beyond_the_longest_word()
    {
        // 'i' ends a word and may stand at position 7 or later: by the tables alone a run of them keeps the candidate open.
        using var words = WordListFolder.With("abcdefghi");
        // The text is 7 + 200 = 207 characters long and holds no complete word. The word appended
        // in the last check therefore starts at 207, and is found only if the long candidate is
        // given up without losing its place.
        var text = "abcdefg" + new string('i', 200);
        Assert.Empty(IllegalWordDetection.DetectIllegalWords(text));
        Assert.Equal(new Dictionary<int, int> { [text.Length] = 9 }, IllegalWordDetection.DetectIllegalWords(text + "abcdefghi"));
    }

    /// <summary>
    /// U+FFFF is the highest value a char can hold, so a lookup table one entry short would fail on
    /// it. The first and the middle U+FFFF belong to no match; the word made of the last two
    /// characters starts at 5.
    /// </summary>
    [Fact]
    public void Every_code_unit_can_be_looked_up()
    {
        using var words = WordListFolder.With("bad", "\uFFFE\uFFFF");
        Assert.Equal(new Dictionary<int, int> { [1] = 3, [5] = 2 }, IllegalWordDetection.DetectIllegalWords("\uFFFFbad\uFFFF\uFFFE\uFFFF"));
    }

    [Fact]
    public void Empty_text_and_text_without_matches_come_back_as_they_are()
    {
        using var words = WordListFolder.With("bad");
        Assert.Empty(IllegalWordDetection.DetectIllegalWords(string.Empty));
        var clean = "good";
        // Without a match Filter returns the very same string object, so clean text costs no copy.
        Assert.Same(clean, IllegalWordDetection.Filter(clean, "*"));
        Assert.Throws<ArgumentException>(() => IllegalWordDetection.Filter("bad", string.Empty));
    }

    [Fact]
    public void Detection_does_not_allocate_per_character()
    {
        using var words = WordListFolder.With("bad", "傻逼", "abcdefgh");
        // The fixed seed repeats the same sequence from run to run, which keeps the measurement
        // comparable.
        var random = new Random(7);
        var text = string.Create(10_000, random, static (span, r) =>
        {
            const string alphabet = "abcdefghABCDEFGH 中文傻逼,.xyz";
            for (var k = 0; k < span.Length; k++)
            {
                span[k] = alphabet[r.Next(alphabet.Length)];
            }
        });
        // A first call outside the measurement, so that one-time costs do not count against the
        // second.
        IllegalWordDetection.DetectIllegalWords(text);

        // The counter covers the current thread only, so work on other threads does not disturb
        // the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = IllegalWordDetection.DetectIllegalWords(text);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Makes sure the measured call did find matches and was not cheap merely because it had
        // nothing to report.
        Assert.NotEmpty(found);
        // The result map is the only allocation: far less than one byte per character.
        Assert.True(allocated < text.Length, $"{allocated} bytes allocated for {text.Length} characters");
    }

    [Fact]
    public void An_empty_list_matches_nothing_and_says_so()
    {
        // Opened before the list is put in place, because the warning appears at that point and
        // not on the later detection.
        using var log = new LogCapture();
        using var words = WordListFolder.With();
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("is empty", StringComparison.Ordinal));
        Assert.Empty(IllegalWordDetection.DetectIllegalWords("bad words"));
    }

    /// <summary>
    /// Unlike an empty list, which only warns, a missing one makes Init throw, and the message
    /// names the resource.
    /// </summary>
    [Fact]
    public void A_missing_list_fails_initialisation()
    {
        using var log = new LogCapture();
        using var folder = WordListFolder.Missing();
        var error = Assert.Throws<AssertionException>(IllegalWordDetection.Init);
        Assert.Contains(IllegalWordDetection.WordsResource, error.Message, StringComparison.Ordinal);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Assert Failed!", StringComparison.Ordinal));
    }

    /// <summary>
    /// Works on the packaged words, so Init is called directly and no test list is put in place.
    /// The mask must cover the whole word: as the shortest word wins, a listed word that begins
    /// with a shorter one of two or more characters could keep its tail and fail here.
    /// </summary>
    [Fact]
    public void Every_word_of_the_shipped_list_is_masked()
    {
        IllegalWordDetection.Init();
        var shipped = Resources.Load<TextAsset>(IllegalWordDetection.WordsResource)!.text.Split(IllegalWordDetection.WordSeparator);
        Assert.True(shipped.Length >= 24);
        var unmasked = shipped.Where(w => IllegalWordDetection.Filter("<" + w + ">", "*") != "<" + new string('*', w.Length) + ">").ToList();
        Assert.Empty(unmasked);
    }

    /// <summary>
    /// True means that a capital from A to Z is present, whatever the name suggests. Accented,
    /// full-width and Greek capitals do not count, in line with the ASCII-only folding of the
    /// detector.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("abc 中文", false)]
    [InlineData("aBc", true)]
    [InlineData("Z", true)]
    [InlineData("ÄÖ ＡＢ Ω", false)]
    public void EnsuranceLower_tells_whether_an_ascii_capital_is_present(string text, bool expected) =>
        Assert.Equal(expected, IllegalWordDetection.EnsuranceLower(text));
}
