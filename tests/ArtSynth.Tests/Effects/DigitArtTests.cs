using ArtSynth.Effects;

namespace ArtSynth.Tests.Effects;

public sealed class DigitArtTests
{
    private static bool[] Ink(char c)
    {
        var pixels = RenderedArt.Texture(DigitArt.NameOf(c)).Pixels;
        var ink = new bool[pixels.Width * pixels.Height];
        for (var y = 0; y < pixels.Height; y++)
        {
            for (var x = 0; x < pixels.Width; x++)
            {
                ink[(y * pixels.Width) + x] = pixels.At(x, y).A > 128;
            }
        }
        return ink;
    }

    private static bool Covers(bool[] outer, bool[] inner) => inner.Zip(outer).All(p => !p.First || p.Second);

    [Fact]
    public void Every_character_has_a_picture_of_its_own()
    {
        var pictures = DigitArt.Characters.Select(c => string.Concat(Ink(c).Select(i => i ? '#' : '.'))).ToList();
        Assert.All(pictures, p => Assert.Contains('#', p));
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    /// <summary>
    /// Seven segments: the eight lights every one, so it covers every digit's ink but the one's,
    /// which stands in the middle of its cell; the plus covers the minus.
    /// </summary>
    [Fact]
    public void The_eight_covers_every_digit_but_the_centred_one_and_the_plus_the_minus()
    {
        var eight = Ink('8');
        Assert.All("023456789", c => Assert.True(Covers(eight, Ink(c)), $"{c} has ink outside the 8"));
        Assert.False(Covers(eight, Ink('1')));
        Assert.True(Covers(Ink('+'), Ink('-')));
    }
}
