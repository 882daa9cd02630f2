/*
 * Checks how a folder of drawn art is merged into the scanned content: a subfolder with an index
 * becomes an atlas texture and its prefab, a loose image becomes a texture, both below Art/. Tests
 * write images with AddImage, then an index with AddIndex, because the latter needs the folder to
 * exist. ContentScanner.Scan is called directly for assets and faults, and ResourceSetBuilder for
 * the finished bundles. The files live under a ContentFolder's temporary root, which is deleted
 * after each test.
 */
using Engine.Mathematics;
using Engine.Rendering;
using ResPack.Build;

namespace ResPack.Tests.Build;

public sealed class ArtFolderTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    /// <summary>
    /// An authored asset outside Art, so the scans show that art is added to the content and does
    /// not replace it.
    /// </summary>
    public ArtFolderTests() => _folder.Add("Demo/Other.png", ContentFolder.Png());

    /// <summary>
    /// Beside the content folder rather than inside it, so the scanner finds it just when it is
    /// passed in.
    /// </summary>
    private string Art => Path.Combine(_folder.Root, "art");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Sprite_folders_become_atlases_and_loose_images_textures_below_Art()
    {
        AddImage("Felt.png", 4, 4, Color.green);
        AddImage("Table/panel.png", 10, 8, Color.red);
        AddImage("Table/dot.png", 3, 3, Color.blue);
        // On disk but absent from the index, so it must not reach the atlas; the sprite names
        // below confirm that.
        AddImage("Table/stale.png", 5, 5, Color.white);
        // Four different border values, so that two swapped sides would show.
        AddIndex("Table", ("panel", 10, 8, "{ \"left\": 1, \"right\": 2, \"top\": 3, \"bottom\": 4 }"), ("dot", 3, 3, Unsliced));

        var assets = ContentScanner.Scan(_folder.Content, Art);

        // The assertions below pick assets by this order: 0 is the loose image, 1 the atlas
        // texture, 2 the atlas prefab.
        Assert.Equal(["Art/Felt.png", "Art/Table.png", "Art/Table.prefab", "Demo/Other.png"], assets.Select(a => a.Path));
        var texture = Texture2D.Decode(assets[1].Bytes);
        var atlas = PackedAtlas.Read(assets[2].Bytes, "Art/Table.png", texture);
        // Sprites keep the index's order; sorted by name, dot would come first.
        Assert.Equal(["panel", "dot"], atlas.spriteNames);
        var panel = atlas.GetSpriteData("panel")!;
        // The index's left, right, top, bottom become the atlas's left, bottom, right, top.
        Assert.Equal((10, 8, 1, 4, 2, 3), (panel.width, panel.height, panel.borderLeft, panel.borderBottom, panel.borderRight, panel.borderTop));
        // Four zero borders count as no border.
        Assert.False(atlas.GetSpriteData("dot")!.hasBorder);
        // One pixel in from the rectangle's corner is the centre of the 3x3 dot, so blue there
        // shows that the rectangle points at the right image.
        Assert.Equal(Color.blue, texture.GetPixel((int)atlas.spriteRects[1].X + 1, (int)atlas.spriteRects[1].Y + 1));
        Assert.Equal(4, Texture2D.Decode(assets[0].Bytes).width);
    }

    [Fact]
    public void The_built_set_holds_the_art_bundles_and_rebuilding_rewrites_nothing()
    {
        AddImage("Felt.png", 4, 4, Color.green);
        AddImage("Tiles/tile_01.png", 6, 8, Color.white);
        AddIndex("Tiles", ("tile_01", 6, 8, Unsliced));
        var options = _folder.Options() with { Art = Art };

        ResourceSetBuilder.Build(options);
        var first = _folder.Snapshot();
        var again = ResourceSetBuilder.Build(options);

        Assert.Equal(first, _folder.Snapshot());
        // Equal snapshots prove equal bytes but would miss a file rewritten with the same content;
        // the count of written files covers that.
        Assert.Equal(0, again.Changes.Written);
        // Bundle names are the asset paths in lower case with .ab added, so Art/Felt.png becomes
        // art/felt.png.ab.
        Assert.Contains("Bundles/Linux/art/felt.png.ab", first.Keys);
        Assert.Contains("Bundles/Linux/art/tiles.prefab.ab", first.Keys);
    }

    /// <summary>
    /// Each index is paired with a fragment of the expected message. The test supplies one image,
    /// a.png of 6x8, so the row listing 7x8 differs from it in width alone.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "format": 2, "sprites": [] }""", "not format 1" },
        { """{ "format": 1, "sprites": [ { "name": "a", "file": "a.png", "width": 6, "height": 8, "border": {} } ] }""", "\"left\" is missing" },
        { """{ "format": 1, "sprites": [ { "name": "../a", "file": "../a.png", "width": 6, "height": 8, "border": {} } ] }""", "letters, digits" },
        { """{ "format": 1, "sprites": [ { "name": "a", "file": "b.png", "width": 6, "height": 8, "border": {} } ] }""", "the file 'a.png'" },
        { """{ "format": 1, "sprites": [ { "name": "a", "file": "a.png", "width": 7, "height": 8, "border": {} } ] }""", "listed as 7x8, its image is 6x8" },
        { """{ "format": 1, "sprites": [ { "name": "gone", "file": "gone.png", "width": 6, "height": 8, "border": {} } ] }""", "Art/Sheet/gone.png: missing" },
        { """{ "format": 1, "sprites": [ { "name": "a", "file": "a.png", "width": 6, "height": 8, "border": { "left": -1, "right": 0, "top": 0, "bottom": 0 } } ] }""", "negative border" },
        { "{ not json", "Art/Sheet/sprites.json" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Index_faults_name_the_index_or_image(string index, string message)
    {
        // Comes first because it creates the Sheet folder that the index is written into.
        AddImage("Sheet/a.png", 6, 8, Color.red);
        File.WriteAllText(Path.Combine(Art, "Sheet", ArtFolder.IndexFile), index);

        var e = Assert.Throws<ContentException>(() => ContentScanner.Scan(_folder.Content, Art));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("notes.txt", "Art/notes.txt: the art folder holds images")]
    [InlineData("Empty/readme.png", "Art/Empty/sprites.json: missing")]
    public void Art_folder_faults_name_the_file(string file, string message)
    {
        // PNG bytes are written whatever the extension, so notes.txt is refused for its name and
        // not for its content. Empty/readme.png is a proper image in a subfolder that lacks an
        // index.
        AddImage(file, 2, 2, Color.red);

        var e = Assert.Throws<ContentException>(() => ContentScanner.Scan(_folder.Content, Art));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Drawn_art_cannot_take_the_path_of_an_authored_asset()
    {
        // The loose art image Felt.png maps to Art/Felt.png, the same path as this authored asset,
        // and neither may silently win.
        _folder.Add("Art/Felt.png", ContentFolder.Png());
        AddImage("Felt.png", 4, 4, Color.green);

        Assert.Throws<ContentException>(() => ContentScanner.Scan(_folder.Content, Art));
    }

    /// <summary>
    /// Border object for AddIndex, inserted into the JSON as it stands.
    /// </summary>
    private const string Unsliced = "{ \"left\": 0, \"right\": 0, \"top\": 0, \"bottom\": 0 }";

    private void AddImage(string path, int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }
        var file = Path.Combine(Art, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, texture.EncodeToPNG());
    }

    /// <summary>
    /// Writes a format 1 index into a folder that AddImage has already created. The file name comes
    /// from the sprite name, so dot refers to dot.png, and the sizes are written as given, without
    /// looking at the image.
    /// </summary>
    private void AddIndex(string folder, params (string Name, int Width, int Height, string Border)[] sprites)
    {
        var entries = sprites.Select(s => $$"""{ "name": "{{s.Name}}", "file": "{{s.Name}}.png", "width": {{s.Width}}, "height": {{s.Height}}, "border": {{s.Border}} }""");
        File.WriteAllText(Path.Combine(Art, folder, ArtFolder.IndexFile), $$"""{ "format": 1, "atlas": "{{folder}}", "sprites": [ {{string.Join(", ", entries)}} ] }""");
    }
}
