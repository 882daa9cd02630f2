using ArtSynth.Table;

namespace ArtSynth.Tests.Table;

public sealed class TableArtTests
{
    public static TheoryData<string, int, int> TurnSides => new()
    {
        { "bottom", 0, 1 },
        { "right", 1, 0 },
        { "top", 0, -1 },
        { "left", -1, 0 },
    };

    /// <summary>Laid side by side, the felt shows no seam: the step across an edge is no larger than steps inside the cloth.</summary>
    [Fact]
    public void The_felt_repeats_without_a_seam()
    {
        var felt = RenderedArt.Texture(TableArt.Felt).Pixels;
        var n = felt.Width;
        Assert.Equal(n, felt.Height);

        var inside = 0;
        var seam = 0;
        for (var i = 0; i < n; i++)
        {
            for (var j = 1; j < n; j++)
            {
                inside = Math.Max(inside, Math.Max(felt.Distance(j - 1, i, j, i), felt.Distance(i, j - 1, i, j)));
            }
            seam = Math.Max(seam, Math.Max(felt.Distance(n - 1, i, 0, i), felt.Distance(i, n - 1, i, 0)));
            Assert.Equal(255, felt.At(i, i).A);
        }
        Assert.True(seam <= inside, $"the seam steps by {seam}, the cloth inside by at most {inside}");
        Assert.True(inside > 0, "the felt is flat");
    }

    /// <summary>Stretched over a shadow's whole rectangle, the tile shadow is solid in the middle, fades outwards and leaves the border clear.</summary>
    [Fact]
    public void The_tile_shadow_fades_from_its_middle_to_a_clear_border()
    {
        var shadow = RenderedArt.Texture(TableArt.TileShadow).Pixels;
        var n = shadow.Width;
        var middle = n / 2;
        Assert.Equal(255, shadow.At(middle, middle).A);
        for (var i = 0; i < n; i++)
        {
            Assert.Equal([0, 0, 0, 0], new[] { shadow.At(i, 0).A, shadow.At(i, n - 1).A, shadow.At(0, i).A, shadow.At(n - 1, i).A });
        }
        for (var x = 1; x <= middle; x++)
        {
            Assert.True(shadow.At(x, middle).A >= shadow.At(x - 1, middle).A, $"the shadow grows lighter inwards at {x}");
        }
        Assert.Equal((255, 255, 255), (shadow.At(middle, middle).R, shadow.At(middle, middle).G, shadow.At(middle, middle).B));
    }

    /// <summary>Each turn overlay lights the lamp on its own side: the lit pixels lie, on average, off the centre towards it.</summary>
    [Theory]
    [MemberData(nameof(TurnSides))]
    public void Each_turn_overlay_lights_its_own_side(string side, int dx, int dy)
    {
        var pixels = RenderedArt.Get(TableArt.Folder, TableArt.TurnSprite(side)).Pixels;
        var centre = TableArt.CompassSize / 2f;

        var lit = Enumerable.Range(0, pixels.Height).SelectMany(y => Enumerable.Range(0, pixels.Width).Where(x => pixels.At(x, y).A > 128).Select(x => (x, y))).ToArray();
        Assert.NotEmpty(lit);
        var (mx, my) = (lit.Average(p => p.x + 0.5) - centre, lit.Average(p => p.y + 0.5) - centre);

        Assert.True(Math.Abs(mx - (dx * 44)) < 6 && Math.Abs(my - (dy * 44)) < 6, $"{side}: lit around ({mx:0.0}, {my:0.0}) from the centre");
    }
}
