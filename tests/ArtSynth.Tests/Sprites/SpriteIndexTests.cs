/*
 * Tests the JSON index that lies beside a sheet's PNGs: writing, parsing, reading from a folder,
 * and the border rule it relies on. One valid text serves as the base, and each refusal case
 * changes a single piece of it, so the fault under test is the only thing wrong. Input that is
 * refused must raise InvalidDataException, while a folder with no index gives null.
 */
using System.Text;
using ArtSynth.Sprites;

namespace ArtSynth.Tests.Sprites;

public sealed class SpriteIndexTests
{
    /// <summary>
    /// The panel has four different border widths, so sides mixed up in parsing would show; the
    /// icon covers the case of no borders.
    /// </summary>
    private const string Valid = """
        { "format": 1, "atlas": "Ui", "sprites": [
          { "name": "panel", "file": "panel.png", "width": 96, "height": 64, "border": { "left": 24, "right": 20, "top": 10, "bottom": 12 } },
          { "name": "icon", "file": "icon.png", "width": 8, "height": 8, "border": { "left": 0, "right": 0, "top": 0, "bottom": 0 } } ] }
        """;

    /// <summary>
    /// Each row holds a label, the piece of Valid to find and its replacement. Name and file change
    /// together where the name is at fault, since otherwise the rule that ties them would refuse
    /// the index first. Borders that meet use the whole side: 48 + 48 = 96 across and 32 + 32 = 64
    /// down.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "another format", "\"format\": 1", "\"format\": 2" },
        { "an atlas name with a path", "\"atlas\": \"Ui\"", "\"atlas\": \"../Ui\"" },
        { "no sprite list", "\"sprites\": [", "\"images\": [" },
        { "a sprite name with a dot", "\"name\": \"panel\", \"file\": \"panel.png\"", "\"name\": \"pa.nel\", \"file\": \"pa.nel.png\"" },
        { "a file not named after its sprite", "\"file\": \"panel.png\"", "\"file\": \"other.png\"" },
        { "a zero width", "\"width\": 96", "\"width\": 0" },
        { "a side above the texture limit", "\"height\": 64", "\"height\": 8193" },
        { "a fractional size", "\"width\": 96", "\"width\": 96.5" },
        { "a negative border", "\"left\": 24", "\"left\": -1" },
        { "borders meeting across", "\"left\": 24, \"right\": 20", "\"left\": 48, \"right\": 48" },
        { "borders meeting down", "\"top\": 10, \"bottom\": 12", "\"top\": 32, \"bottom\": 32" },
        { "no border", ", \"border\": { \"left\": 0, \"right\": 0, \"top\": 0, \"bottom\": 0 }", "" },
        { "a name listed twice (in any case)", "\"name\": \"icon\", \"file\": \"icon.png\"", "\"name\": \"PANEL\", \"file\": \"PANEL.png\"" },
        { "damaged JSON", "] }", "]" },
    };

    [Fact]
    public void An_index_reads_back_as_written()
    {
        var index = new SpriteIndex("Tiles",
        [
            new SpriteEntry("tile_01", "tile_01.png", 64, 88, SliceBorders.None),
            new SpriteEntry("panel", "panel.png", 96, 96, new SliceBorders(1, 2, 3, 4)),
        ]);

        var json = index.ToJson();
        var parsed = SpriteIndex.Parse(json);

        Assert.Equal(index.Atlas, parsed.Atlas);
        Assert.Equal(index.Sprites, parsed.Sprites);
        // Comparing the bytes as well shows that writing is stable, which a second run needs in
        // order to leave the index file untouched.
        Assert.Equal(json, parsed.ToJson());
    }

    [Fact]
    public void The_documented_layout_is_accepted()
    {
        var index = SpriteIndex.Parse(Encoding.UTF8.GetBytes(Valid));

        Assert.Equal("Ui", index.Atlas);
        // The border arguments run left, right, top, bottom, which is not clockwise.
        Assert.Equal(new SpriteEntry("panel", "panel.png", 96, 64, new SliceBorders(24, 20, 10, 12)), index.Sprites[0]);
        Assert.False(index.Sprites[1].Border.IsSliced);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Indexes_the_writer_would_not_produce_are_refused(string fault, string part, string replacement)
    {
        // Replace returns the text unchanged when the piece isn't found. Checking first makes an
        // outdated row fail as such, not as a fault that the parser let through.
        Assert.Contains(part, Valid, StringComparison.Ordinal);
        var text = Valid.Replace(part, replacement, StringComparison.Ordinal);

        // Assert.Throws wants this exact type, so a JSON parser's own exception must not escape
        // for the damaged text.
        var error = Assert.Throws<InvalidDataException>(() => SpriteIndex.Parse(Encoding.UTF8.GetBytes(text)));
        Assert.False(string.IsNullOrEmpty(error.Message), fault);
    }

    [Fact]
    public void Oversized_input_is_refused_before_it_is_parsed()
    {
        // One byte over the limit. Blank text is no valid JSON either, so the word "larger" in the
        // message is what proves that the size check refused it.
        var huge = new byte[SpriteIndex.MaxFileBytes + 1];
        huge.AsSpan().Fill((byte)' ');

        var error = Assert.Throws<InvalidDataException>(() => SpriteIndex.Parse(huge));
        Assert.Contains("larger", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_without_an_index_has_none()
    {
        var folder = Directory.CreateTempSubdirectory("art-index-");
        try
        {
            Assert.Null(SpriteIndex.ReadFrom(folder.FullName));
            File.WriteAllBytes(Path.Combine(folder.FullName, SpriteIndex.FileName), Encoding.UTF8.GetBytes(Valid));
            Assert.Equal("Ui", SpriteIndex.ReadFrom(folder.FullName)!.Atlas);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Borders must leave at least one pixel each way: 4 + 4 = 8 fits in 9, but 4 + 5 = 9 doesn't.
    /// A top of 3 fits a height of 4. A negative border is refused although its sum would fit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1, 1, true)]
    [InlineData(4, 4, 4, 4, 9, 9, true)]
    [InlineData(4, 5, 4, 4, 9, 9, false)]
    [InlineData(4, 4, 5, 4, 9, 9, false)]
    [InlineData(0, 0, 3, 0, 2, 4, true)]
    [InlineData(-1, 0, 0, 0, 9, 9, false)]
    public void Borders_fit_when_a_pixel_is_left_to_stretch_each_way(int left, int right, int top, int bottom, int width, int height, bool fits) =>
        Assert.Equal(fits, new SliceBorders(left, right, top, bottom).FitWithin(width, height));
}
