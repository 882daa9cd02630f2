/*
 * Checks the string helpers by literal input and output: star patterns, regex quoting, padding,
 * splitting, counting, searching, replacing and random text. The helpers are static and the tests
 * share no state, so they can run in any order.
 */
using Mirel;

namespace Client.Tests.Util;

public sealed class MStringTests
{
    [Theory]
    [InlineData("a*c", "abbc", true)]
    [InlineData("a*c", "abbd", false)]
    [InlineData("a*c", "ac", true)]
    [InlineData("a*", "xa", false)] // the whole value must match
    [InlineData("a.c", "abc", false)] // only "*" is special
    [InlineData("a.c", "a.c", true)]
    [InlineData("[x]*(y)", "[x] (y)", true)]
    [InlineData("*", "", true)]
    [InlineData("line*", "line\nbreak", true)]
    public void Is_matches_with_star_as_any_text(string pattern, string value, bool expected) =>
        Assert.Equal(expected, MString.Is(pattern, value));

    [Fact]
    public void RegexQuote_escapes_its_set_of_characters()
    {
        // Every character of the set gets one backslash, the backslash itself included; letters
        // and the space pass unchanged.
        Assert.Equal("\\\\\\.\\+\\*\\?\\[\\^\\]\\$\\(\\)\\{\\}\\=\\!\\<\\>\\|\\:\\-", MString.RegexQuote("\\.+*?[^]$(){}=!<>|:-"));
        Assert.Equal("ab c", MString.RegexQuote("ab c"));
    }

    /// <summary>
    /// Both splits the missing width and gives the odd character to the right: width 7 less 2
    /// leaves 5, so 2 go left ("12") and 3 right ("121"), each side starting the padding afresh. A
    /// null or empty padding means spaces, and a text already longer than the width is not cut.
    /// </summary>
    [Theory]
    [InlineData("ab", 5, null, MString.PadTypes.Both, " ab  ")]
    [InlineData("ab", 7, "12", MString.PadTypes.Both, "12ab121")]
    [InlineData("ab", 5, "xy", MString.PadTypes.Left, "xyxab")]
    [InlineData("ab", 5, "", MString.PadTypes.Right, "ab   ")]
    [InlineData("abcdef", 3, "x", MString.PadTypes.Both, "abcdef")]
    public void Pad_places_repeated_padding_by_type(string str, int length, string? padStr, MString.PadTypes type, string expected) =>
        Assert.Equal(expected, MString.Pad(str, length, padStr, type));

    [Fact]
    public void Splitting_repeating_and_counting()
    {
        Assert.Equal(["ab", "cd", "e"], MString.Split("abcde", 2));
        Assert.Equal("ababab", MString.Repeat("ab", 3));
        Assert.Equal("ab", MString.Repeat("ab", 0));
        // Matches do not overlap: "aaaa" holds two, and from index 1 the remaining "aaa" holds
        // one.
        Assert.Equal(2, MString.SubstringCount("aaaa", "aa"));
        Assert.Equal(1, MString.SubstringCount("aaaa", "aa", 1));
        // A negative length drops characters from the end: -1 leaves "aAx", which has two matches
        // when case is ignored.
        Assert.Equal(2, MString.SubstringCount("aAxa", "a", 0, -1, StringComparison.OrdinalIgnoreCase));
        Assert.Equal("cba", MString.Reverse("abc"));
        // The order after shuffling is unknown, so the characters are sorted before comparing.
        Assert.Equal("abc", new string([.. MString.Shuffle("cab", 3).Order()]));
    }

    [Fact]
    public void Searching_and_replacing_are_ordinal()
    {
        // The text after the first separator is returned, or the whole text if there is none.
        Assert.Equal("b=c", MString.After("a=b=c", "="));
        Assert.Equal("abc", MString.After("abc", "x"));
        Assert.True(MString.Contains("mahjong", "x", "jon"));
        Assert.False(MString.Contains("mahjong", "X", "JON"));
        // The searches run one after the other: "banana" becomes "b-n-n-" and then "b-----".
        Assert.Equal("b-----", MString.Replace(["a", "n"], "-", "banana"));
        Assert.Equal("bXnana", MString.ReplaceFirst("a", "X", "banana"));
        Assert.Equal("bananX", MString.ReplaceLast("a", "X", "banana"));
        Assert.Equal("banana", MString.ReplaceLast("z", "X", "banana"));
    }

    [Fact]
    public void Random_gives_letters_and_digits_repeatable_by_seed()
    {
        var text = MString.Random(40);
        Assert.Equal(40, text.Length);
        Assert.All(text, c => Assert.True(char.IsAsciiLetterOrDigit(c), text));
        Assert.Equal(MString.Random(20, 5), MString.Random(20, 5));
        Assert.Empty(MString.Random(0));
    }
}
