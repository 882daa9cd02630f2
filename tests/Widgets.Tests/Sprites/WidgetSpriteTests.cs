/*
 * Checks the quads that sprites produce, and how an atlas stores and returns its sprite
 * rectangles. The geometry tests need no step: the Quads helper has the widget fill a geometry,
 * writes it to a batch and reads the corners back. Comparing the distinct edge coordinates shows
 * the slicing lines without depending on the order of the quads. A pivot of zero puts the sprite's
 * bottom left at the origin, so edges read directly as distances.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Widgets.Sprites;

namespace Widgets.Tests.Sprites;

public sealed class WidgetSpriteTests
{
    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_edges_and_centre()
    {
        using var stage = new WidgetStage();
        var sprite = stage.Add<WidgetSprite>("Frame", Vector2.Zero, width: 100, height: 60);
        sprite.pivot = Vector2.Zero;
        sprite.atlas = WidgetStage.Atlas();
        sprite.spriteName = "Frame";
        sprite.type = WidgetSpriteType.Sliced;

        var quads = Quads(sprite);

        Assert.Equal(9, quads.Count);
        // Borders of 8 stay 8 wide whatever the size: across 100 units the cuts are at 8 and 92,
        // and up 60 units at 8 and 52.
        Assert.Equal([0f, 8f, 92f, 100f], quads.SelectMany(q => new[] { q.Min.X, q.Max.X }).Distinct().Order());
        Assert.Equal([0f, 8f, 52f, 60f], quads.SelectMany(q => new[] { q.Min.Y, q.Max.Y }).Distinct().Order());
        // "Frame" is the top-left 32 × 32 of the 64 × 64 texture: u 0–0.5, v 0.5–1, borders of 8 pixels = 0.125.
        Assert.Equal([0f, 0.125f, 0.375f, 0.5f], quads.SelectMany(q => new[] { q.UvMin.X, q.UvMax.X }).Distinct().Order());
        Assert.Equal([0.5f, 0.625f, 0.875f, 1f], quads.SelectMany(q => new[] { q.UvMin.Y, q.UvMax.Y }).Distinct().Order());
        // The quad starting at (92, 52) is the top right corner, so it must show the top right 8
        // pixels of the sprite. This ties positions to texture coordinates, which the separate
        // lists above do not.
        var corner = quads.Single(q => q.Min == new Vector2(92f, 52f));
        Assert.Equal((new Vector2(0.375f, 0.875f), new Vector2(0.5f, 1f)), (corner.UvMin, corner.UvMax));
    }

    /// <summary>
    /// A sliced sprite has 3 × 3 quads; leaving out the centre makes 8.
    /// </summary>
    [Theory]
    [InlineData(WidgetSpriteType.Simple, true, 1)]
    [InlineData(WidgetSpriteType.Sliced, false, 8)]
    public void Simple_sprites_are_one_quad_and_a_sliced_one_without_centre_eight(WidgetSpriteType type, bool fillCenter, int count)
    {
        using var stage = new WidgetStage();
        var sprite = stage.Add<WidgetSprite>("Frame", Vector2.Zero);
        sprite.atlas = WidgetStage.Atlas();
        sprite.spriteName = "Frame";
        sprite.type = type;
        sprite.fillCenter = fillCenter;

        Assert.Equal(count, Quads(sprite).Count);
    }

    [Fact]
    public void Borders_wider_than_a_small_sprite_shrink_in_proportion()
    {
        using var stage = new WidgetStage();
        var sprite = stage.Add<WidgetSprite>("Frame", Vector2.Zero, width: 8, height: 40);
        sprite.pivot = Vector2.Zero;
        sprite.atlas = WidgetStage.Atlas();
        sprite.spriteName = "Frame";
        sprite.type = WidgetSpriteType.Sliced;

        var quads = Quads(sprite);

        // Across: borders of 8 + 8 in 8 units become 4 + 4, and the empty middle column is left out.
        Assert.Equal([0f, 4f, 8f], quads.SelectMany(q => new[] { q.Min.X, q.Max.X }).Distinct().Order());
        // Two columns remain, and the height of 40 has room for all three rows, giving 2 × 3
        // quads.
        Assert.Equal(6, quads.Count);
    }

    [Fact]
    public void The_atlas_keeps_rectangles_with_the_engine_origin_and_gives_them_with_the_toolkit_origin()
    {
        var atlas = WidgetStage.Atlas();
        atlas.texture = new Engine.Rendering.Texture2D(512, 256);
        atlas.spriteNames = ["Banner"];
        // Stored rectangles count y from the bottom of the texture, sprite data from the top: 256
        // - 160 - 32 = 64.
        atlas.spriteRects = [new Vector4(128f, 160f, 64f, 32f)];
        // A sprite without an entry in the border list simply has no borders.
        atlas.spriteBorders = [];

        var data = atlas.GetSpriteData("Banner")!;

        Assert.Equal((128, 64, 64, 32), (data.x, data.y, data.width, data.height));
        Assert.False(data.hasBorder);
        Assert.Null(atlas.GetSpriteData("Missing"));
        // Setting a sprite whose name exists replaces its entry: y 0 from the top is stored as 256
        // - 0 - 32 = 224.
        atlas.SetSprite(data with { y = 0, borderLeft = 3 });
        Assert.Equal(new Vector4(128f, 224f, 64f, 32f), atlas.spriteRects[0]);
        Assert.Equal(3, atlas.GetSpriteData("Banner")!.borderLeft);
        // Reading the material twice gives the same instance, not a new one each time.
        Assert.Same(atlas.spriteMaterial, atlas.spriteMaterial);
        Assert.Same(atlas.texture, atlas.spriteMaterial!.mainTexture);
    }

    [Fact]
    public void Pixel_perfect_takes_the_size_of_the_sprite()
    {
        using var stage = new WidgetStage();
        var sprite = stage.Add<WidgetSprite>("Dot", Vector2.Zero);
        sprite.atlas = WidgetStage.Atlas();
        sprite.spriteName = "Dot";

        sprite.MakePixelPerfect();

        Assert.Equal((8, 8), (sprite.width, sprite.height));
    }

    private static List<(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax)> Quads(Widget widget)
    {
        var geometry = new WidgetGeometry();
        widget.OnFill(geometry, Color.white);
        var batch = new UiBatch();
        // The identity matrix keeps positions in the widget's own units.
        geometry.WriteTo(System.Numerics.Matrix4x4.Identity, batch);
        var vertices = batch.Vertices;
        var quads = new List<(Vector2, Vector2, Vector2, Vector2)>();
        for (var i = 0; i < vertices.Length; i += 4)
        {
            // Each quad is four vertices in a row; the first and third are opposite corners,
            // bottom left and top right, which is enough to describe it.
            var (bl, tr) = (vertices[i], vertices[i + 2]);
            quads.Add((new Vector2(bl.Position.X, bl.Position.Y), new Vector2(tr.Position.X, tr.Position.Y), bl.Uv, tr.Uv));
        }
        return quads;
    }
}
