using Engine.Mathematics;
using Widgets.Text;

namespace Widgets.Tests.Text;

/// <summary>Layout over <see cref="FixedMetrics"/>: narrow characters advance half the size, wide ones the whole size.</summary>
public sealed class TextLayoutTests
{
    [Theory]
    // At size 10 a Latin letter is 5 wide: "aaa bbb" is 35, so a width of 30 breaks after the space.
    [InlineData("aaa bbb", 30f, new[] { "aaa ", "bbb" })]
    [InlineData("aaa bbb", 40f, new[] { "aaa bbb" })]
    // A word longer than the line breaks between letters.
    [InlineData("abcdefgh", 20f, new[] { "abcd", "efgh" })]
    // Wide characters (10 each) break anywhere.
    [InlineData("中文文本换行", 30f, new[] { "中文文", "本换行" })]
    // Mixed: the Latin word stays whole after the Chinese characters.
    [InlineData("中文 abc", 30f, new[] { "中文 ", "abc" })]
    [InlineData("one\ntwo", 0f, new[] { "one", "two" })]
    public void Lines_break_at_spaces_between_wide_characters_and_inside_overlong_words(string text, float width, string[] lines)
    {
        var layout = TextLayout.Build(text, White(text), FixedMetrics.Instance, 10f, width);

        Assert.Equal(lines, Lines(layout, text));
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces_and_heights_count_the_line_spacing()
    {
        var layout = TextLayout.Build("aaa bbb", White("aaa bbb"), FixedMetrics.Instance, 10f, 30f, spacingY: 4f);

        Assert.Equal([15f, 15f], layout.LineWidths);
        Assert.Equal(14f, layout.LineHeight);
        Assert.Equal(24f, layout.Height);
    }

    [Fact]
    public void Extra_character_spacing_widens_every_advance_and_max_lines_cut_the_rest()
    {
        var layout = TextLayout.Build("ab\ncd\nef", White("ab\ncd\nef"), FixedMetrics.Instance, 10f, 0f, spacingX: 1f, maxLines: 2);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal([0f, 6f, 0f, 6f], layout.Characters.Select(c => c.X));
        Assert.Equal(12f, layout.Width);
    }

    private static Color[] White(string text) => [.. text.Select(_ => Color.white)];

    private static string[] Lines(TextLayout layout, string text) =>
        [.. Enumerable.Range(0, layout.LineCount).Select(line => string.Concat(layout.Characters.Where(c => c.Line == line).Select(c => text[c.Index])))];
}
