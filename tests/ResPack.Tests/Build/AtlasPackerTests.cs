/*
 * Checks that a content folder ending in .atlas is packed into one texture and one prefab, and
 * that the packing itself is sound. The first tests go through ContentScanner and
 * ResourceSetBuilder with small coloured images and read the result back. The last calls
 * AtlasPacker.Place directly with many sizes, since overlaps are easier to find among bare
 * rectangles than in pixels.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using ResPack.Build;

namespace ResPack.Tests.Build;

public sealed class AtlasPackerTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    [Fact]
    public void An_atlas_folder_becomes_a_texture_and_a_widget_atlas_whose_sprites_hold_the_images_and_borders()
    {
        _folder.Add("UI/Common.atlas/Button.png", Image(12, 6, Color.red));
        _folder.Add("UI/Common.atlas/Dot.png", Image(3, 3, Color.blue));
        // The four numbers are left, bottom, right, top, as the assertion on the button shows. Dot
        // has no entry and so gets no border.
        _folder.Add("UI/Common.atlas/borders.json", """{ "Button": [4, 1, 4, 2] }""");

        var assets = ContentScanner.Scan(_folder.Content);

        // The .atlas ending is dropped, and both assets take the folder's name.
        Assert.Equal(["UI/Common.png", "UI/Common.prefab"], assets.Select(a => a.Path));
        var texture = Texture2D.Decode(assets[0].Bytes);
        var atlas = PackedAtlas.Read(assets[1].Bytes, "UI/Common.png", texture);
        var button = atlas.GetSpriteData("Button")!;
        var dot = atlas.GetSpriteData("Dot")!;
        Assert.Equal((12, 6, 4, 1, 4, 2), (button.width, button.height, button.borderLeft, button.borderBottom, button.borderRight, button.borderTop));
        Assert.False(dot.hasBorder);
        // The rectangle is looked up by name, so the test does not depend on the order in which
        // sprites were packed.
        AssertFilled(texture, atlas.spriteRects[atlas.spriteNames.IndexOf("Button")], Color.red);
        AssertFilled(texture, atlas.spriteRects[atlas.spriteNames.IndexOf("Dot")], Color.blue);
    }

    [Fact]
    public void The_set_holds_the_atlas_and_its_texture_and_packing_twice_gives_the_same_bytes()
    {
        // Without a borders.json the folder still builds, so that file is optional.
        _folder.Add("UI/Common.atlas/A.png", Image(5, 9, Color.green));
        _folder.Add("UI/Common.atlas/B.png", Image(7, 2, Color.white));

        ResourceSetBuilder.Build(_folder.Options());
        var first = _folder.Snapshot();
        ResourceSetBuilder.Build(_folder.Options());

        // Packing has to be deterministic: a placement that varied between runs would change the
        // texture's bytes.
        Assert.Equal(first, _folder.Snapshot());
        Assert.Contains("Bundles/Linux/ui/common.png.ab", first.Keys);
        Assert.Contains("Bundles/Linux/ui/common.prefab.ab", first.Keys);
    }

    /// <summary>
    /// A.png is valid in each row, so the fault lies in the second file, and the message must name
    /// the atlas folder as well as the reason.
    /// </summary>
    [Theory]
    [InlineData("UI/Bad.atlas/notes.txt", "hello", "holds images")]
    [InlineData("UI/Bad.atlas/borders.json", """{ "Missing": [1, 1, 1, 1] }""", "no image for the sprite 'Missing'")]
    [InlineData("UI/Bad.atlas/borders.json", """{ "A": [1, 1] }""", "four borders")]
    [InlineData("UI/Bad.atlas/Sub/A.png", "", "without subfolders")]
    public void Atlas_folder_faults_name_the_file(string path, string content, string message)
    {
        _folder.Add("UI/Bad.atlas/A.png", Image(2, 2, Color.red));
        _folder.Add(path, content);

        var e = Assert.Throws<ContentException>(() => ContentScanner.Scan(_folder.Content));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.Contains("UI/Bad.atlas", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Shelves_keep_rectangles_apart_inside_a_power_of_two_texture()
    {
        // The fixed seed yields the same sizes on each run of a given runtime, so a failure can be
        // repeated. The upper bound is exclusive, giving sides of 1 to 39.
        var random = new Random(7);
        // Sizes are passed tallest first. Places must come back in the order of the sizes, because
        // the Zip below pairs them by position.
        var sizes = Enumerable.Range(0, 60).Select(_ => (random.Next(1, 40), random.Next(1, 40))).OrderByDescending(s => s.Item2).ToList();

        var (width, height, places) = AtlasPacker.Place(sizes);

        Assert.True(int.IsPow2(width) && int.IsPow2(height) && height <= width);
        var boxes = sizes.Zip(places, (s, p) => (p.X, p.Y, s.Item1, s.Item2)).ToList();
        Assert.All(boxes, b => Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Item3 <= width && b.Y + b.Item4 <= height));
        for (var i = 0; i < boxes.Count; i++)
        {
            // Starting after i compares each pair once, 1770 pairs for 60 rectangles.
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Each box is widened by the padding before the comparison. A box at X 0 with
                // width 10 allows its neighbour on the right to start at 10 + Padding, but not one
                // pixel earlier, because the comparison is strict.
                var overlap = a.X < b.X + b.Item3 + AtlasPacker.Padding && b.X < a.X + a.Item3 + AtlasPacker.Padding
                    && a.Y < b.Y + b.Item4 + AtlasPacker.Padding && b.Y < a.Y + a.Item4 + AtlasPacker.Padding;
                Assert.False(overlap, $"{a} and {b} touch");
            }
        }
    }

    public void Dispose() => _folder.Dispose();

    private static byte[] Image(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }
        return texture.EncodeToPNG();
    }

    /// <summary>
    /// The rectangle holds the position in X and Y and the width and height in Z and W. Checking
    /// each pixel catches an image that is shifted or partly overwritten.
    /// </summary>
    private static void AssertFilled(Texture2D texture, Vector4 rect, Color color)
    {
        for (var y = (int)rect.Y; y < rect.Y + rect.W; y++)
        {
            for (var x = (int)rect.X; x < rect.X + rect.Z; x++)
            {
                Assert.Equal(color, texture.GetPixel(x, y));
            }
        }
    }
}
