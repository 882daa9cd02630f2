/*
 * Checks the flat shadows drawn under tiles, from joining boxes to the final images.
 * ShadowBoxes.Insert and Merge are tested alone on lists of bounds; the other tests use Table for
 * a ShadowCanvas with a target and Tile for meshes below that target. An update gathers the
 * renderers' bounds into boundsList and lays out shadowItems, started either by updateShadows
 * directly or by an engine step. The last test adds ShadowDetail, which adapts the shadows to the
 * quality level.
 */
using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Mirel.SceneFx;

namespace Client.Tests.SceneFx;

public sealed class ShadowCanvasTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(1f, 0f, 1)] // touching: the enclosure adds no volume
    [InlineData(0.3f, 0.002f, 1)] // gap under 1 % of the width
    [InlineData(0.3f, 0.004f, 2)] // inside the 0.005 touch growth but over the 1 % allowance
    [InlineData(1f, 0.02f, 2)] // too far apart for either
    [InlineData(10f, 0.05f, 1)] // not touching, yet joined by the merge, which does not ask for touching
    public void Two_equal_boxes_side_by_side_join_only_within_the_volume_allowance(float width, float gap, int expected)
    {
        var boxes = new List<Bounds>();
        ShadowBoxes.Insert(boxes, Bounds.FromMinMax(Vector3.Zero, new Vector3(width, 1f, 1f)));
        ShadowBoxes.Insert(boxes, Bounds.FromMinMax(new Vector3(width + gap, 0f, 0f), new Vector3((2f * width) + gap, 1f, 1f)));
        ShadowBoxes.Merge(boxes);
        Assert.Equal(expected, boxes.Count);
    }

    [Fact]
    public void Boxes_overlapping_at_one_corner_stay_apart()
    {
        var boxes = new List<Bounds>();
        ShadowBoxes.Insert(boxes, Bounds.FromMinMax(Vector3.Zero, Vector3.One));
        // The enclosure is 1.5 × 1 × 1.5 = 2.25 against 2 for both boxes together, far over the
        // allowance, so overlapping alone is not enough to join.
        ShadowBoxes.Insert(boxes, Bounds.FromMinMax(new Vector3(0.5f, 0f, 0.5f), new Vector3(1.5f, 1f, 1.5f)));
        ShadowBoxes.Merge(boxes);
        Assert.Equal(2, boxes.Count);
    }

    [Fact]
    public void A_row_inserted_out_of_order_ends_as_one_box()
    {
        var boxes = new List<Bounds>();
        // The box at 2 has a gap to the one at 0 until the box at 1 fills it, so joining must also
        // work between boxes already in the list.
        foreach (var x in new[] { 0f, 2f, 1f, 3f })
        {
            ShadowBoxes.Insert(boxes, Bounds.FromMinMax(new Vector3(x, 0f, 0f), new Vector3(x + 1f, 1f, 1f)));
        }
        ShadowBoxes.Merge(boxes);
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(4f, 1f, 1f)), Assert.Single(boxes));
    }

    [Theory]
    [InlineData(1499, false)]
    [InlineData(1500, true)]
    [InlineData(2400, true)]
    [InlineData(2401, false)]
    public void Only_renderers_with_a_queue_in_range_cast(int queue, bool casts)
    {
        var shadows = Table();
        Tile(shadows.target!, Vector3.Zero, queue);
        shadows.updateShadows();
        Assert.Equal(casts ? 1 : 0, shadows.boundsList.Count);
    }

    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0.003f, false)]
    public void A_tile_just_above_the_canvas_casts_a_full_shadow_or_none(float lift, bool shown)
    {
        var shadows = Table();
        Tile(shadows.target!, new Vector3(0f, lift, 0f), 2000);
        shadows.MakeShadowsDirty();
        _engine.Step();
        // The step has to consume the dirty flag, or the shadows would be laid out again on the
        // next frame.
        Assert.False(shadows.needUpdateShadows);
        if (!shown)
        {
            Assert.Empty(shadows.boundsList);
            return;
        }
        var image = Assert.Single(shadows.shadowItems);
        // Dividing by canvasScale undoes the factor in the size below, so a tile at rest gets a
        // shadow of its real dimensions.
        Assert.Equal(Vector3.One / shadows.canvasScale, image.Transform.LocalScale);
        Assert.Equal(shadows.shadowTemplate!.color, image.color);
        // The image's width comes from the tile's X size of 0.03 and its height from the Z size of
        // 0.04, each widened by 0.021.
        var size = (0.03f + 0.021f) * shadows.canvasScale;
        Assert.Equal(new Vector2(size, (0.04f + 0.021f) * shadows.canvasScale), ((RectTransform)image.Transform).sizeDelta);
    }

    [Fact]
    public void A_slightly_lifted_box_casts_a_fainter_larger_shadow_when_the_cut_off_is_raised()
    {
        var shadows = Table();
        // With the initial cut-off a lift of 0.003 already casts nothing, so it must be raised
        // above 0.01 for this tile to count.
        shadows.calcuHeight = 0.02f;
        Tile(shadows.target!, new Vector3(0f, 0.01f, 0f), 2000);
        shadows.updateShadows();
        var image = Assert.Single(shadows.shadowItems);
        // k falls from 1 on the canvas towards 0 at maxHeight. Alpha is multiplied by k and the
        // scale divided by k squared, so a higher tile gets a paler and larger shadow.
        var k = 1f - (0.01f / shadows.maxHeight);
        Assert.Equal(shadows.shadowTemplate!.color.a * k, image.color.a, 4);
        Assert.Equal(1f / (k * k) / shadows.canvasScale, image.Transform.LocalScale.X, 6);
    }

    [Fact]
    public void Removed_tiles_leave_their_shadow_images_hidden_not_destroyed()
    {
        var shadows = Table();
        var far = Tile(shadows.target!, Vector3.Zero, 2000);
        Tile(shadows.target!, new Vector3(1f, 0f, 0f), 2000);
        shadows.updateShadows();
        Assert.Equal(2, shadows.shadowItems.Count);

        // Immediate destruction takes the tile out before the update that follows, with no frame
        // in between.
        EngineObject.DestroyImmediate(far);
        shadows.updateShadows();
        Assert.Equal(2, shadows.shadowItems.Count);
        Assert.All(shadows.shadowItems, i => Assert.False(i.IsDestroyed));
        // One tile is left and uses the first image; the surplus one is hidden by a zero scale and
        // stays in the list for reuse.
        Assert.Equal(Vector3.Zero, shadows.shadowItems[1].Transform.LocalScale);
    }

    /// <summary>A tile on the table and one lifted 0.01 (under the detail's 0.02 lift, over the resting cut-off) at each quality level.</summary>
    [Theory]
    [InlineData(0, 0, false)] // lowest: no shadows, the images already made hidden
    [InlineData(1, 1, false)]
    [InlineData(2, 1, false)]
    [InlineData(3, 2, true)] // from the fading level on, the lifted tile casts a fainter shadow
    [InlineData(5, 2, true)]
    public void The_quality_level_sets_how_much_of_the_shadows_is_drawn(int level, int shadowsShown, bool liftedFades)
    {
        var shadows = Table();
        var detail = shadows.SceneObject.AddComponent<ShadowDetail>();
        detail.liftedHeight = 0.02f;
        Tile(shadows.target!, Vector3.Zero, 2000);
        Tile(shadows.target!, new Vector3(1f, 0.01f, 0f), 2000);
        // Starting at level 5 makes both images first, so the low levels have something to hide.
        // The setting is static and would otherwise depend on what ran before.
        Engine.Platform.QualitySettings.SetQualityLevel(5);
        _engine.Step();

        Engine.Platform.QualitySettings.SetQualityLevel(level);
        _engine.Step();

        Assert.Equal(level > 0, shadows.Enabled);
        // Hidden images remain in the list, so the visible ones are told apart by a scale other
        // than zero.
        var shown = shadows.shadowItems.Where(i => i.Transform.LocalScale != Vector3.Zero).ToArray();
        Assert.Equal(shadowsShown, shown.Length);
        Assert.Equal(liftedFades, shown.Any(i => i.color.a < shadows.shadowTemplate!.color.a));
    }

    private static ShadowCanvas Table()
    {
        var canvas = new SceneObject("ShadowCanvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var template = new SceneObject("ShadowTemplate").AddComponent<Image>();
        template.color = new Color(0f, 0f, 0f, 0.5f);
        // The template lends its colour to the shadows and is switched off so that it is not drawn
        // itself.
        template.SceneObject.SetActive(false);
        var shadows = new SceneObject("Shadows").AddComponent<ShadowCanvas>();
        shadows.canvas = canvas;
        shadows.shadowTemplate = template;
        shadows.target = new SceneObject("Tiles");
        return shadows;
    }

    /// <summary>A tile 0.03 × 0.04 × 0.04 whose bottom is at <paramref name="bottom"/>.</summary>
    private static SceneObject Tile(SceneObject parent, Vector3 bottom, int queue)
    {
        var tile = new SceneObject("Tile");
        tile.Transform.SetParent(parent.Transform);
        // The box is centred on its object, so raising it by half its height of 0.04 puts the
        // bottom at the given point.
        tile.Transform.Position = bottom + new Vector3(0f, 0.02f, 0f);
        tile.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(0.03f, 0.04f, 0.04f), Color.white);
        tile.AddComponent<MeshRenderer>().sharedMaterial = new Material { renderQueue = queue };
        return tile;
    }
}
