/*
 * Checks that parsing colour markup gives the plain text and one colour per remaining character.
 */
using Engine.Mathematics;
using Widgets.Text;

namespace Widgets.Tests.Text;

public sealed class ColorMarkupTests
{
    [Fact]
    public void Colour_tags_colour_what_follows_and_the_closing_tag_goes_back_one_level()
    {
        var (text, colors) = ColorMarkup.Parse("a[ff0000]b[00ff0080]c[-]d[-]e", Color.white);

        // The first closing tag returns from green to red, the second to the base white.
        Assert.Equal("abcde", text);
        Assert.Equal([Color.white, Color.red, new Color(0f, 1f, 0f, 128f / 255f), Color.red, Color.white], colors);
    }

    /// <summary>
    /// A closing tag with nothing open is still removed, but an unfinished tag stays as text.
    /// </summary>
    [Theory]
    [InlineData("[zzzzzz]x", "[zzzzzz]x")]
    [InlineData("[ff00]x", "[ff00]x")]
    [InlineData("[-]x[ff0000", "x[ff0000")]
    [InlineData("hp [100]", "hp [100]")]
    public void Anything_else_in_brackets_stays_text(string markup, string plain) => Assert.Equal(plain, ColorMarkup.Strip(markup));

    [Fact]
    public void Tag_colours_multiply_the_base_colour()
    {
        var (_, colors) = ColorMarkup.Parse("[808080]x", new Color(1f, 0.5f, 1f, 0.5f));

        // 0x80 is 128, so green is 128/255 × 0.5 = 64/255; a tag without alpha keeps the base's
        // 0.5.
        Assert.Equal(new Color(128f / 255f, 64f / 255f, 128f / 255f, 0.5f), colors[0]);
    }
}
