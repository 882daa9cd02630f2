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
