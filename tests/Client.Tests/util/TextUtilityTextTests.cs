/*
 * Checks the static text helpers: cutting, splitting, masking, replacing, encoding, searching,
 * joining, path resolution and random text. The methods fall into families whose overloads differ
 * in how they treat case, sign or empty input, and the cases are chosen to show these differences.
 * Nothing is shared between the tests. Random results are checked by length and character set, not
 * by value.
 */
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class TextUtilityTextTests
{
    /// <summary>
    /// A negative length moves the start back and takes the text up to the old start: from 4 with
    /// -2 the cut begins at 2 and gives "cd".
    /// </summary>
    [Theory]
    [InlineData(2, 3, "cde")]
    [InlineData(2, -3, "ab")] // backwards past the beginning: up to the start
    [InlineData(4, -2, "cd")]
    [InlineData(1, 100, "bcdef")]
    [InlineData(6, 2, "")]
    [InlineData(7, 2, "")] // a start beyond the text
    [InlineData(-2, 4, "ab")] // a negative start takes start + length from the beginning
    [InlineData(-3, 3, "")]
    [InlineData(-2, -1, "")]
    public void CutString_counts_characters_by_its_sign_rules(int startIndex, int cutLength, string expected) =>
        Assert.Equal(expected, TextUtility.CutString("abcdef", startIndex, cutLength));

    [Fact]
    public void The_other_cuts()
    {
        // Without a length, a positive start runs to the end, while a negative one counts from the
        // beginning: 6 - 2 = 4 characters.
        Assert.Equal("cdef", TextUtility.CutString("abcdef", 2));
        Assert.Equal("abcd", TextUtility.CutString("abcdef", -2));
        // CutRight ignores the sign of the length and returns the whole text if the length exceeds
        // it.
        Assert.Equal("ef", TextUtility.CutRight("abcdef", 2));
        Assert.Equal("ef", TextUtility.CutRight("abcdef", -2));
        Assert.Equal("abc", TextUtility.CutRight("abc", 10));
        Assert.Equal("abc...", TextUtility.CutStringProlongSymbol("abcdef", 3));
        Assert.Equal("abc", TextUtility.CutStringProlongSymbol("abc", 3));
        // Three characters exceed the limit of 2, so the text is cut, and the cut itself then
        // counts 2 bytes, which is one Chinese character.
        Assert.Equal("中...", TextUtility.CutStringProlongSymbol("中文字", 2)); // bytes once cut
        // A symbol passed by the caller is added even though nothing was cut; an empty one falls
        // back to the three dots.
        Assert.Equal("abc~", TextUtility.CutStringProlongSymbol("abc", 5, "~"));
        Assert.Equal("abc...", TextUtility.CutStringProlongSymbol("abcdef", 3, string.Empty));
        // Tags are removed before measuring. For a limit of 8, six characters of "Hello world"
        // remain in front of the dots.
        Assert.Equal("Hello ...", TextUtility.CutStringTitle("<b>Hello</b> world", 8));
        Assert.Equal("Hello world", TextUtility.CutStringTitle("<b>Hello</b> world", 20));
        // A tag that is never closed is dropped up to the end of the text.
        Assert.Equal("a", TextUtility.CutStringTitle("a<b", 10));
    }

    [Fact]
    public void Adding_repeating_and_splitting()
    {
        // The suffix is added only where the text does not already end with it.
        Assert.Equal("path/", TextUtility.AddLast("path", "/"));
        Assert.Equal("path/", TextUtility.AddLast("path/", "/"));
        Assert.Equal("ababab", TextUtility.RepeatStr("ab", 3));
        Assert.Equal(string.Empty, TextUtility.RepeatStr("ab", 0));
        // The number is how many lines to keep, and br and p tags in either case end a line. This
        // text has four lines, so 3 cuts just before the p tag and 4 returns it whole.
        Assert.Equal("a<br>b", TextUtility.SplitStrUseLines("a<br>b<BR />c<p>d", 2));
        Assert.Equal("a<br>b<BR />c", TextUtility.SplitStrUseLines("a<br>b<BR />c<p>d", 3));
        Assert.Equal("a<br>b<BR />c<p>d", TextUtility.SplitStrUseLines("a<br>b<BR />c<p>d", 4));
        // The separator goes before the first character, between characters and after the last.
        Assert.Equal("-a-b-c-", TextUtility.SplitStrUseStr("abc", "-"));
    }

    /// <summary>
    /// Fields after the given count become stars. Otherwise IPv6 text and incomplete or missing
    /// addresses get a fixed notice each, so callers always receive text to show.
    /// </summary>
    [Theory]
    [InlineData("10.20.30.40", 1, "10.*.*.*")]
    [InlineData("10.20.30.40", 2, "10.20.*.*")]
    [InlineData("10.20.30.40", 3, "10.20.30.*")]
    [InlineData("10.20.30.40", 4, "10.20.30.40")]
    [InlineData("10.20.30.40", 0, "*.*.*.*")]
    [InlineData("::1", 2, "(不支持ipv6)")]
    [InlineData("::1", 4, "::1")] // more than 3 fields is checked first
    [InlineData("1.2.3", 2, "(未记录)")]
    [InlineData("", 2, "(未记录)")]
    [InlineData(null, 2, "(未记录)")]
    public void FormatIP_shows_only_the_first_fields(string? ip, int fields, string expected) =>
        Assert.Equal(expected, TextUtility.FormatIP(ip, fields));

    [Fact]
    public void Replacing_words_patterns_and_characters()
    {
        // Matching ignores case, and each matched character becomes one star, so the length stays
        // the same.
        Assert.Equal("x**y", TextUtility.ReplaceStrUseSC("xABy", ["ab"]));
        // The entries are patterns, not plain words: "a.c" matches "abc". A null entry is skipped.
        Assert.Equal("***-**", TextUtility.ReplaceStrUseSC("abc-de", new List<string?> { "a.c", "DE", null }));
        Assert.Equal(string.Empty, TextUtility.ReplaceStrUseSC(string.Empty, ["ab"]));
        Assert.Equal("bye bye", TextUtility.ReplaceStrUseStr("Hello hello", "HELLO", "bye"));
        Assert.Equal("中文", TextUtility.ReplaceCnChar("a中b文1。"));
        // The doubled && and || are removed as pairs, while a single & or | stays.
        Assert.Equal("abcdef&g|h", TextUtility.ReplaceLuceneSpecialChar("a+b-c&&d||e!(f)&g|h{}[]^\"~*?:\\"));
        // Tag names match properties regardless of case, and each object fills the tags it has.
        // The value "$1" must appear literally, not be taken as a group reference.
        Assert.Equal("Hi 东, 13 tiles $1", TextUtility.RegexReplaceTags("Hi #Name#, #COUNT# tiles #Note#", "#", new { Name = "东", Count = 13 }, new { Note = "$1" }));
    }

    [Fact]
    public void Patterns_from_caller_text_cannot_hang_the_caller()
    {
        // The engine turns the identical branches into one, leaving quadratic work over the input:
        // long enough that it outlasts the timeout on any machine, however fast or loaded.
        var hostile = new string('a', 50_000);
        // No b follows, so each start runs through the remaining letters: in the order of 50,000 ×
        // 50,000 / 2, or 1.25 billion steps. The timeout reaches the caller as an exception, not
        // as a partly replaced text.
        Assert.Throws<System.Text.RegularExpressions.RegexMatchTimeoutException>(() => TextUtility.ReplaceStrUseSC(hostile, ["(a|a)+b"]));
    }

    [Fact]
    public void Encoding_for_html_scripts_and_sql()
    {
        Assert.Equal("a<br />b<br />c", TextUtility.TextEncode("a\r\nb\nc"));
        // Two breaks in a row become one \r\n, a single break becomes \r and an empty paragraph
        // two \r\n. The pair must be matched before the single break, or it would turn into two
        // \r.
        Assert.Equal("a\r\nb\rc\r\n\r\nd", TextUtility.TextDecode("a<br/><br/>b<br/>c<p></p>d"));
        // Existing backslashes have to be doubled before the other escapes add their own, or those
        // would be doubled too. A \r\n pair gives a single escaped \r.
        Assert.Equal("a\\\\b\\/c\\'d\\\"e\\rf\\rg\nh", TextUtility.JavaScriptEncode("a\\b/c'd\"e\r\nf\rg\nh"));
        Assert.Equal(string.Empty, TextUtility.JavaScriptEncode(null));
        Assert.Equal("<a href='mailto:a&#46;b&#64;c&#46;com'>a&#46;b&#64;c&#46;com</a>", TextUtility.EmailEncode("a.b@c.com"));
        // Outer spaces are trimmed and each single quote is doubled.
        Assert.Equal("it''s", TextUtility.SqlEncode("  it's "));
        // One-letter and empty texts are tested apart because they have no remainder after the
        // first letter.
        Assert.Equal(("Abc", "aBC", "A", "a", ""), (TextUtility.TransformFirstToUpper("abc"), TextUtility.TransformFirstToLower("ABC"), TextUtility.TransformFirstToUpper("a"), TextUtility.TransformFirstToLower("A"), TextUtility.TransformFirstToUpper(string.Empty)));
        Assert.Equal("12.50", TextUtility.FormatMoney(12.5m));
        Assert.Equal([false], TextUtility.DecToBin(0));
        // The lowest bit comes first: 6 is binary 110 and gives false, true, true. Zero still
        // gives one bit.
        Assert.Equal([false, true, true], TextUtility.DecToBin(6));
    }

    [Fact]
    public void Searching_splitting_and_joining()
    {
        Assert.True(TextUtility.InArray("b", ["a", "b"]));
        Assert.False(TextUtility.InArray("B", ["a", "b"]));
        Assert.True(TextUtility.InArray("B", ["a", "b"], true));
        // An empty search text counts as not found, even in an array that contains one.
        Assert.False(TextUtility.InArray(string.Empty, [string.Empty]));
        Assert.True(TextUtility.InArray("b", "a.b.c", "."));
        // The list is split first, so a search text that itself contains the separator matches
        // none of the parts.
        Assert.False(TextUtility.InArray("a.b", "a.b", "."));
        Assert.True(TextUtility.InArray("B", "aXbXc", "x", true));
        // Here ignoring case is the default, the opposite of InArray.
        Assert.Equal(1, TextUtility.InArrayIndexOf("B", ["a", "b"]));
        Assert.Equal(-1, TextUtility.InArrayIndexOf("B", ["a", "b"], false));
        // The separator is matched without regard to case, so both X and x split.
        Assert.Equal(["a", "b", "c"], TextUtility.SplitStrArray("aXbxc", "x"));
        Assert.Equal(["abc"], TextUtility.SplitStrArray("abc", ","));
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => TextUtility.JoinString(",", null!)).ParamName);
        Assert.Equal(string.Empty, TextUtility.JoinString(",", []));
        Assert.Equal("a,b", TextUtility.JoinString(",", ["a", "b"]));
        // Null becomes an empty text but keeps its place, which explains the separator at the end.
        Assert.Equal("1-a-", TextUtility.Join("-", 1, "a", null));
        // Length counts bytes in the default encoding: 2 × 2 + 2 = 6.
        Assert.Equal(6, TextUtility.Length("中文ab"));
        Assert.True(TextUtility.EmptyTrimOrNull("  "));
        Assert.False(TextUtility.EmptyTrimOrNull(" a "));
        // The host begins after the last @ and is returned in lower case; without an @ the result
        // is empty.
        Assert.Equal("mail.example.com", TextUtility.GetEmailHostName("Some@one@Mail.Example.COM"));
        Assert.Equal(string.Empty, TextUtility.GetEmailHostName("nobody"));
    }

    [Fact]
    public void GetFullPath_resolves_against_the_application_folder()
    {
        var app = new DirectoryInfo(AppContext.BaseDirectory);
        // A path with a drive letter is returned unchanged, whatever system the test runs on.
        Assert.Equal("C:\\data\\x", TextUtility.GetFullPath("C:\\data\\x"));
        Assert.Equal(Path.Combine(app.FullName, "data", "x.txt"), TextUtility.GetFullPath("data\\x.txt"));
        // Each ".." climbs one folder, and both kinds of slash are accepted in the same path.
        Assert.Equal(Path.Combine(app.Parent!.Parent!.FullName, "x.txt"), TextUtility.GetFullPath("..\\../x.txt"));
    }

    [Fact]
    public void Random_texts_use_their_character_sets()
    {
        // With 200 draws it is all but certain that both letters and digits turn up, as the two
        // Contains checks need.
        var auth = TextUtility.CreateAuthStr(200);
        Assert.Equal(200, auth.Length);
        Assert.All(auth, c => Assert.True(char.IsAsciiLetterUpper(c) || char.IsAsciiDigit(c)));
        Assert.Contains(auth, char.IsAsciiLetterUpper);
        Assert.Contains(auth, char.IsAsciiDigit);
        Assert.All(TextUtility.CreateAuthStr(50, true), c => Assert.True(char.IsAsciiDigit(c)));

        Assert.All(TextUtility.CreateRandom(100, true, false, false, false, null), c => Assert.True(char.IsAsciiDigit(c)));
        // Long enough that each of the 32 marks turns up (300 draws missed one about once in 500 runs).
        var punctuation = TextUtility.CreateRandom(5000, false, false, false, true, null);
        Assert.All(punctuation, c => Assert.True(c is > ' ' and < (char)127 && !char.IsAsciiLetterOrDigit(c)));
        // ASCII has 94 visible characters; without 26 + 26 letters and 10 digits, 32 marks remain.
        Assert.Equal(32, punctuation.Distinct().Count());
        Assert.Equal(["x", "y"], TextUtility.CreateRandom(100, false, false, false, false, "xy").Distinct().Order().Select(c => c.ToString()));
        // With all sets switched off and no characters of its own, there is nothing to draw from,
        // so the call throws.
        Assert.Throws<ArgumentException>(() => TextUtility.CreateRandom(1, false, false, false, false, string.Empty));

        Assert.All(TextUtility.CreateRandomLowercase(50), c => Assert.True(char.IsAsciiLetterLower(c)));
        Assert.All(TextUtility.CreateRandomNum(20) + TextUtility.CreateRandomNum2(20), c => Assert.True(char.IsAsciiDigit(c)));

        // The lengths are zero, just below 32, exactly 32 and more than twice 32, so a password
        // put together from 32-digit pieces would show a wrong length at the joins.
        foreach (var length in new[] { 0, 31, 32, 70 })
        {
            var password = TextUtility.CreateTemporaryPassword(length);
            Assert.Equal(length, password.Length);
            Assert.All(password, c => Assert.True(char.IsAsciiHexDigitLower(c)));
        }
    }
}
