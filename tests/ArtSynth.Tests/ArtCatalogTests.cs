/*
 * Checks rules that hold across the drawn catalog: declared size, repeatable bytes, unique names,
 * stretchable borders and readable indexes. Theories take string keys from RenderedArt and look
 * the picture up again in RenderedArt.All, which is drawn once and shared by the tests, so they
 * read it without changing it. Only the repeat-drawing test calls PngRenderer itself.
 */
using ArtSynth.Sprites;

namespace ArtSynth.Tests;

public sealed class ArtCatalogTests
{
    /// <summary>
    /// Asking for the keys already draws the catalog, because the dictionary behind them is built
    /// in one go; the PNGs are decoded later, when a test reads Pixels.
    /// </summary>
    public static TheoryData<string> Images => RenderedArt.Keys();

    public static TheoryData<string> SlicedImages => [.. RenderedArt.All.Where(r => r.Value.Art.Borders.IsSliced).Select(r => r.Key)];

    [Theory]
    [MemberData(nameof(Images))]
    public void Each_image_decodes_in_the_engine_at_its_declared_size(string key)
    {
        var rendered = RenderedArt.All[key];

        Assert.Equal((rendered.Art.Width, rendered.Art.Height), (rendered.Pixels.Width, rendered.Pixels.Height));
    }

    [Fact]
    public void Drawing_everything_again_gives_the_same_bytes()
    {
        foreach (var sheet in RenderedArt.Sheets)
        {
            foreach (var sprite in sheet.Sprites)
            {
                // One side is the PNG kept from the first drawing, the other is drawn now, so
                // randomness or state carried over between drawings shows up as a byte difference.
                Assert.True(RenderedArt.Get(sheet.Folder, sprite.Name).Png.AsSpan().SequenceEqual(PngRenderer.Render(sprite)), sprite.Name);
            }
        }
        Assert.All(ArtCatalog.Textures, texture => Assert.True(RenderedArt.Texture(texture.Name).Png.AsSpan().SequenceEqual(PngRenderer.Render(texture)), texture.Name));
    }

    [Fact]
    public void Sprite_names_are_unique_within_a_sheet_and_sheets_have_distinct_folders()
    {
        var sheets = RenderedArt.Sheets;

        // Case is ignored because folders and sprites become paths on disk, where "Red" and "red"
        // can be one file; the dictionary in RenderedArt compares ordinally and would accept both.
        Assert.Equal(sheets.Count, sheets.Select(s => s.Folder).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(sheets, sheet => Assert.Equal(sheet.Sprites.Count, sheet.Sprites.Select(s => s.Name).Distinct(StringComparer.OrdinalIgnoreCase).Count()));
    }

    /// <summary>
    /// What makes a 9-slice image stretch cleanly: every column between the left and right borders
    /// is the same, and so is every row between the top and bottom borders.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlicedImages))]
    public void Sliced_images_keep_all_detail_in_their_borders(string key)
    {
        var (art, pixels) = (RenderedArt.All[key].Art, RenderedArt.All[key].Pixels);
        var b = art.Borders;
        // Guarantees a middle column and row to compare with. Width 9 with borders of 4 and 4
        // leaves column 4 alone, and the loop from 5 up to 5 then has nothing to check.
        Assert.True(b.FitWithin(art.Width, art.Height));

        for (var y = 0; y < art.Height; y++)
        {
            for (var x = b.Left + 1; x < art.Width - b.Right; x++)
            {
                Assert.True(pixels.Distance(x, y, b.Left, y) == 0, $"column {x} differs from column {b.Left} at row {y}");
            }
        }
        for (var x = 0; x < art.Width; x++)
        {
            for (var y = b.Top + 1; y < art.Height - b.Bottom; y++)
            {
                Assert.True(pixels.Distance(x, y, x, b.Top) == 0, $"row {y} differs from row {b.Top} at column {x}");
            }
        }
    }

    [Fact]
    public void Every_sheet_index_survives_a_round_trip()
    {
        foreach (var sheet in RenderedArt.Sheets)
        {
            var parsed = SpriteIndex.Parse(sheet.Index.ToJson());

            Assert.Equal(sheet.Folder, parsed.Atlas);
            Assert.Equal(sheet.Sprites.Select(s => s.Entry), parsed.Sprites);
        }
    }
}
