/*
 * Checks cutting a text to a number of bytes in the default encoding, without ever splitting a
 * character.
 */
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class TextUtilityTests
{
    /// <summary>
    /// A character that begins within the limit is kept whole, even if it ends beyond it: "ab中文"
    /// cut to 3 gives "ab中", which is 4 bytes. A limit of zero or less means no cut, and null gives
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData("中文", 3, "中文")]
    [InlineData("中文", 1, "中")]
    [InlineData("中文", 2, "中")]
    [InlineData("中文字", 4, "中文")]
    [InlineData("ab中文", 3, "ab中")]
    [InlineData("中a文", 2, "中")]
    [InlineData("中a文", 3, "中a")]
    [InlineData("😀😀", 3, "😀")]
    [InlineData("a😀b", 2, "a😀")]
    [InlineData("a😀b", 5, "a😀")]
    [InlineData("é中x", 3, "é中")]
    [InlineData("abcdef", 3, "abc")]
    [InlineData("abc", 3, "abc")]
    [InlineData("abc", 0, "abc")]
    [InlineData("abc", -2, "abc")]
    [InlineData("", 4, "")]
    [InlineData(null, 4, "")]
    public void CutLeft_cuts_to_bytes_without_splitting_a_double_byte_character(string? text, int cutLength, string expected) =>
        Assert.Equal(expected, TextUtility.CutLeft(text, cutLength));

    [Fact]
    public void Default_encoding_counts_a_chinese_character_as_two_bytes() =>
        Assert.Equal(4 + 2, TextUtility.DefaultEncoding.GetByteCount("中文ab"));
}
