/*
 * Checks the vertices images generate and the batches that reach the renderer. The mesh tests call
 * PopulateMesh directly through Mesh and compare positions and texture coordinates in the image's
 * local space, without running a frame. The batch tests step the engine and read the last frame
 * recorded by the null renderer, where positions are in screen pixels. Both depend on quads being
 * four consecutive vertices in the order lower left, upper left, upper right, lower right.
 */
using System.Numerics;
using Engine.Backends;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using Engine.Mathematics;
using Engine.Rendering;
using static Engine.Tests.CanvasUI.Ui;

namespace Engine.Tests.CanvasUI;

/// <summary>Image quads (simple and sliced), native sizes, and the batches a frame hands to the backend.</summary>
public sealed class ImageTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>An image whose rectangle starts at its pivot (0, 0), so local and rectangle coordinates agree.</summary>
    private static Image ImageOfSize(Vector2 size, Sprite? sprite)
    {
        var image = Image("Image", Overlay().Transform, Vector2.Zero, Vector2.Zero, size);
        image.rectTransform.pivot = Vector2.Zero;
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// Starts from an empty list, so the count is exactly what the graphic emits.
    /// </summary>
    private static List<UIVertex> Mesh(Graphic graphic)
    {
        var vertices = new List<UIVertex>();
        graphic.PopulateMesh(vertices);
        return vertices;
    }

    /// <summary>
    /// Reduces a mesh to its slice lines along one axis. Equality is exact, so neighbouring quads
    /// must produce the identical float for a shared edge, or an extra line appears.
    /// </summary>
    private static float[] Distinct(IEnumerable<float> values) => [.. values.Distinct().Order()];

    // A 32 x 32 sprite at (16, 0) of a 64 x 64 texture, with borders left 4, bottom 6, right 8, top 10.
    private static Sprite Framed(float pixelsPerUnit = 100f) =>
        Sprite(64, 64, new Rect(16f, 0f, 32f, 32f), pixelsPerUnit, new Vector4(4f, 6f, 8f, 10f));

    /// <summary>
    /// Borders keep their size in x (4 and 100 - 8 = 92) and y (6 and 80 - 10 = 70). Texture lines
    /// are sprite pixels over 64: u is 16, 20, 40 and 48, giving 0.25, 0.3125, 0.625 and 0.75; v is
    /// 0, 6, 22 and 32, giving 0, 0.09375, 0.34375 and 0.5.
    /// </summary>
    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var image = ImageOfSize(new Vector2(100f, 80f), Framed());
        image.type = ImageType.Sliced;
        image.color = new Color(1f, 0f, 0f, 0.5f);

        var mesh = Mesh(image);

        Assert.Equal(9 * 4, mesh.Count);
        Assert.Equal([0f, 4f, 92f, 100f], Distinct(mesh.Select(v => v.position.X)));
        Assert.Equal([0f, 6f, 70f, 80f], Distinct(mesh.Select(v => v.position.Y)));
        Assert.Equal([0.25f, 0.3125f, 0.625f, 0.75f], Distinct(mesh.Select(v => v.uv0.X)));
        Assert.Equal([0f, 0.09375f, 0.34375f, 0.5f], Distinct(mesh.Select(v => v.uv0.Y)));
        Assert.All(mesh, v => Assert.Equal(image.color, v.color));
        // Each corner of a quad carries the texture coordinate of its own position.
        var uOf = new Dictionary<float, float> { [0f] = 0.25f, [4f] = 0.3125f, [92f] = 0.625f, [100f] = 0.75f };
        Assert.All(mesh, v => Assert.Equal(uOf[v.position.X], v.uv0.X));

        // The middle quad is the one starting where the left and bottom borders end, at (4, 6).
        // Turning fillCenter off must remove that quad alone, leaving 8 of 9.
        var centre = new Vector3(4f, 6f, 0f);
        Assert.Contains(LowerLeftCorners(mesh), p => p == centre);
        image.fillCenter = false;
        var hollow = Mesh(image);
        Assert.Equal(8 * 4, hollow.Count);
        Assert.DoesNotContain(LowerLeftCorners(hollow), p => p == centre);
    }

    /// <summary>
    /// Takes every fourth vertex, which is the lower left one only while quads keep their
    /// four-vertex layout and order.
    /// </summary>
    private static IEnumerable<Vector3> LowerLeftCorners(List<UIVertex> mesh) => mesh.Where((_, i) => i % 4 == 0).Select(v => v.position);

    /// <summary>
    /// At 200 pixels per unit against the canvas's 100, borders halve: 4, 6, 8, 10 become 2, 3, 4,
    /// 5, so x has lines at 2 and 96. In the 6 x 8 case the left border is 4 * 6 / 12 = 2 and the
    /// bottom one 6 * 8 / 16 = 3. Opposite borders then meet, so three distinct lines remain
    /// instead of four.
    /// </summary>
    public static TheoryData<Vector2, float, float[], float[]> SlicedSizes => new()
    {
        // rectangle size, sprite pixels per unit -> x and y of the slice lines
        { new(100f, 80f), 200f, [0f, 2f, 96f, 100f], [0f, 3f, 75f, 80f] },
        // Smaller than its borders: both borders of the axis shrink in proportion (4 + 8 into 6, 6 + 10 into 8).
        { new(6f, 8f), 100f, [0f, 2f, 6f], [0f, 3f, 8f] },
    };

    [Theory]
    [MemberData(nameof(SlicedSizes))]
    public void Sliced_borders_scale_with_pixels_per_unit_and_shrink_to_fit(Vector2 size, float pixelsPerUnit, float[] xs, float[] ys)
    {
        var image = ImageOfSize(size, Framed(pixelsPerUnit));
        image.type = ImageType.Sliced;

        var mesh = Mesh(image);

        Assert.Equal(xs, Distinct(mesh.Select(v => v.position.X)));
        Assert.Equal(ys, Distinct(mesh.Select(v => v.position.Y)));
    }

    [Fact]
    public void A_simple_image_maps_its_sprites_rectangle_and_without_a_sprite_is_a_plain_quad()
    {
        var image = ImageOfSize(new Vector2(50f, 20f), Framed());
        // Switching to Sliced and back shows that the mesh follows the current type: the sprite
        // has borders, yet one quad comes out.
        image.type = ImageType.Sliced;
        image.type = ImageType.Simple;

        var mesh = Mesh(image);
        Assert.Equal(
            [new(new(0f, 0f, 0f), Color.white, new(0.25f, 0f)), new(new(0f, 20f, 0f), Color.white, new(0.25f, 0.5f)),
             new(new(50f, 20f, 0f), Color.white, new(0.75f, 0.5f)), new(new(50f, 0f, 0f), Color.white, new(0.75f, 0f))],
            mesh);

        // With no sprite there is no sub-rectangle to map, so the coordinates span the full 0 to 1
        // range and only the colour fills the quad.
        image.sprite = null;
        image.color = Color.blue;
        Assert.Equal([Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX], Mesh(image).Select(v => v.uv0));
        Assert.Null(image.mainTexture);
    }

    /// <summary>
    /// The side is 32 * canvas pixels per unit / sprite pixels per unit: 32 * 100 / 200 = 16 and 32
    /// * 200 / 100 = 64.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 32f)]
    [InlineData(200f, 100f, 16f)]
    [InlineData(100f, 200f, 64f)]
    public void Native_size_is_the_sprites_pixels_in_canvas_units(float spritePixelsPerUnit, float canvasPixelsPerUnit, float side)
    {
        var image = ImageOfSize(new Vector2(5f, 5f), Framed(spritePixelsPerUnit));
        image.canvas!.referencePixelsPerUnit = canvasPixelsPerUnit;
        var rect = image.rectTransform;
        // Stretched anchors would make sizeDelta relative to the parent's size. SetNativeSize has
        // to bring them together first, so that sizeDelta is the size itself.
        rect.anchorMax = Vector2.One;

        image.SetNativeSize();

        Assert.Equal(rect.anchorMin, rect.anchorMax);
        Assert.Equal(new Vector2(side, side), rect.sizeDelta);
        Assert.Equal(new Vector2(side, side), rect.rect.size);
        Assert.Equal(side, image.preferredWidth);
    }

    [Fact]
    public void Without_a_sprite_native_size_changes_nothing()
    {
        var image = ImageOfSize(new Vector2(5f, 7f), sprite: null);
        image.SetNativeSize();
        Assert.Equal(new Vector2(5f, 7f), image.rectTransform.sizeDelta);
    }

    [Fact]
    public void A_frame_hands_over_the_overlays_in_sorting_order_one_batch_per_graphic_in_screen_pixels_tinted_by_the_material()
    {
        // The front canvas is created first, so creation order cannot produce the expected result
        // by accident.
        var front = Overlay("Front", sortingOrder: 5);
        var back = Overlay("Back", sortingOrder: -1);
        var sprite = Framed();
        var badge = Image("Badge", front.Transform, Vector2.Zero, new Vector2(60f, 40f), new Vector2(20f, 10f));
        badge.sprite = sprite;
        var hidden = Image("Hidden", front.Transform, Vector2.Zero, Vector2.Zero, new Vector2(20f, 10f));
        hidden.SceneObject.SetActive(false);
        var panel = Image("Panel", back.Transform, Vector2.One, Vector2.Zero, new Vector2(20f, 10f));
        panel.color = new Color(1f, 0.5f, 1f, 1f);
        panel.material = new Material(Shader.UnlitTransparent) { color = new Color(0.5f, 1f, 1f, 0.5f) };
        var over = Image("Over", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4f, 4f));

        _engine.Step();

        var frame = ((NullRenderer)_engine.Loop.Backends.Renderer).LastFrame!;
        var overlays = frame.Overlays.ToArray();
        // The back canvas first; children are drawn after (over) their parents.
        Assert.Equal([panel, over, badge], overlays.Select(b => b.Source));
        // renderOrder is the canvas's rank after sorting (0, 1), not its sortingOrder (-1, 5).
        // Depth counts from 0 within the back canvas, and an inactive graphic has -1.
        Assert.Equal((0, 1), (back.renderOrder, front.renderOrder));
        Assert.Equal((0, 1, -1), (panel.depth, over.depth, hidden.depth));
        Assert.All(overlays, b => Assert.False(b.DepthTested));
        var badgeBatch = overlays[2];
        Assert.Same(sprite.texture, badgeBatch.Texture);
        var quad = badgeBatch.Vertices.ToArray();
        Assert.Equal(4, quad.Length);
        // Badge is centred at (60, 40) and measures 20 x 10, so its corners are (50, 35) and (70,
        // 45). Vertices 0 and 2 are opposite corners.
        Assert.Equal(new Vector3(50f, 35f, 0f), quad[0].Position);
        Assert.Equal(new Vector3(70f, 45f, 0f), quad[2].Position);
        // Image and material colours multiply per channel: (1, 0.5, 1, 1) times (0.5, 1, 1, 0.5)
        // is (0.5, 0.5, 1, 0.5).
        Assert.All(overlays[0].Vertices.ToArray(), v => Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), v.Color));
    }

    /// <summary>
    /// Root's scale and 30 degree turn must not reach the vertices; only the canvas's scale factor
    /// may. The centre (30, 20) and size 10 x 5 double to (60, 40) and 20 x 10, giving corners (50,
    /// 35) and (70, 45).
    /// </summary>
    [Fact]
    public void An_overlay_below_a_scaled_and_turned_parent_still_draws_in_screen_pixels()
    {
        var root = new SceneObject("Root");
        root.Transform.LocalScale = new Vector3(2f / 720f);
        root.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var canvas = Overlay();
        canvas.Transform.SetParent(root.Transform, false);
        canvas.scaleFactor = 2f;
        var badge = Image("Badge", canvas.Transform, Vector2.Zero, new Vector2(30f, 20f), new Vector2(10f, 5f));

        _engine.Step();

        var quad = ((NullRenderer)_engine.Loop.Backends.Renderer).LastFrame!.Overlays.ToArray().Single(b => b.Source == badge).Vertices.ToArray();
        // Undoing the parent's rotation and tiny scale can leave small float errors, so corners
        // are compared to three decimals.
        static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
        Assert.Equal((new Vector3(50f, 35f, 0f), new Vector3(70f, 45f, 0f)), (Rounded(quad[0].Position), Rounded(quad[2].Position)));
    }
}
