/*
 * Checks rectangle layout by building small hierarchies with the `Ui` builders and comparing world
 * corners, sizes and anchored positions with values worked out by hand. `Parent` gives most tests
 * a detached 400 x 300 rectangle at the world origin, so its pivot alone decides where its edges
 * lie. The two tables feed theories that set anchors and screen sizes; the other tests change a
 * parent, a position, an offset or the transform type and read the result. Canvas tests must run a
 * frame or `ForceUpdateCanvases` before reading corners, while plain rectangles are read at once.
 */
using System.Numerics;
using Engine.Backends;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using static Engine.Tests.CanvasUI.Ui;

namespace Engine.Tests.CanvasUI;

/// <summary>Rectangles placed by anchors, pivot, anchored position and size, under parents and on screens of different sizes.</summary>
public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each theory row, so every case
    /// gets its own engine and `Dispose` ends it.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The parent sits at the origin, so a centred pivot gives edges at -200..200 and -150..150,
    /// while a zero pivot gives 0..400 and 0..300. The expected numbers below are built on these
    /// edges.
    /// </summary>
    private static RectTransform Parent(Vector2 pivot)
    {
        var parent = (RectTransform)new SceneObject("Parent").AddComponent(typeof(RectTransform));
        parent.pivot = pivot;
        parent.sizeDelta = new Vector2(400f, 300f);
        return parent;
    }

    /// <summary>
    /// Size is the parent's size times the anchor span, plus the size delta; the pivot then lands
    /// at the anchor point plus the anchored position. In the fifth row the anchors span the top
    /// edge, so the width is 400 + 0 and the height 0 + 30. The pivot is the top middle at y = 150
    /// - 5 = 145, which puts the lower edge at 115.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // parent pivot, anchor min, anchor max, pivot, anchored position, size delta -> world lower left, size
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new(-50f, -25f), new(100f, 50f) },
        { new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(100f, 50f), new(-190f, -130f), new(100f, 50f) },
        { new(0.5f, 0.5f), Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 50f), new(90f, 90f), new(100f, 50f) },
        { new(0.5f, 0.5f), Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -40f), new(-190f, -130f), new(380f, 260f) },
        { new(0.5f, 0.5f), Vector2.UnitY, Vector2.One, new(0.5f, 1f), new(0f, -5f), new(0f, 30f), new(-200f, 115f), new(400f, 30f) },
        // The same rectangles in a parent whose pivot is its lower left corner.
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(100f, 50f), new(10f, 20f), new(100f, 50f) },
        { Vector2.Zero, Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 50f), new(290f, 240f), new(100f, 50f) },
        { Vector2.Zero, Vector2.UnitY, Vector2.One, new(0.5f, 1f), new(0f, -5f), new(0f, 30f), new(0f, 265f), new(400f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rectangle_is_placed_by_its_anchors_pivot_and_offsets_in_its_parent(
        Vector2 parentPivot, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 lowerLeft, Vector2 size)
    {
        // The builder puts both anchors at zero and sets position and size first; the real anchors
        // come afterwards. The test therefore also needs anchor changes to leave the anchored
        // position and size delta alone and move the rectangle instead.
        var child = Rect("Child", Parent(parentPivot).Transform, Vector2.Zero, pivot, anchoredPosition, sizeDelta);
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;

        var (min, max) = Corners(child);
        AssertNear(lowerLeft, min);
        AssertNear(size, max - min);
        AssertNear(size, child.rect.size);
        AssertNear(anchoredPosition, child.anchoredPosition);
    }

    [Fact]
    public void Children_follow_their_parents_rectangle_and_keep_their_anchored_positions()
    {
        var parent = Parent(new Vector2(0.5f, 0.5f));
        // Anchor and pivot are both the upper right, so this child's upper right corner stays 10
        // units in from the parent's on each axis.
        var corner = Rect("Corner", parent.Transform, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(50f, 50f));
        var fill = Rect("Fill", parent.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20f, -20f));
        // Spreading the anchors makes the size delta relative: -20 now means 20 less than the
        // parent on each axis.
        fill.anchorMax = Vector2.One;
        var inner = Rect("Inner", fill.Transform, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10f, 10f));

        // Resizing and scaling come after the children exist, so stale child values would show.
        // The corner's local place is (400 - 10, 300 - 10) = (390, 290), doubled by the scale to
        // (780, 580). The fill is (800 - 20) x (600 - 20), doubled to 1560 x 1160.
        parent.sizeDelta = new Vector2(800f, 600f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        Assert.Equal(new Vector2(-10f, -10f), corner.anchoredPosition);
        AssertNear(new Vector2(780f, 580f), Corners(corner).Max);
        AssertNear(new Vector2(1560f, 1160f), Corners(fill).Max - Corners(fill).Min);
        // Two levels down, through a stretching parent.
        AssertNear(Corners(fill).Max, Corners(inner).Max);
    }

    [Fact]
    public void Moving_a_rectangle_by_position_changes_its_anchored_position_and_reparenting_in_place_keeps_it()
    {
        var parent = Parent(Vector2.Zero);
        var child = Rect("Child", parent.Transform, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // The anchor point is the parent's upper right at (400, 300), so this world position is an
        // anchored offset of (-20, -10). Depth has no anchor and passes through as 5.
        child.Position = new Vector3(380f, 290f, 5f);
        Assert.Equal(new Vector2(-20f, -10f), child.anchoredPosition);
        Assert.Equal(new Vector3(-20f, -10f, 5f), child.anchoredPosition3D);

        var other = Parent(new Vector2(0.5f, 0.5f));
        // Without keeping the world position, the anchored offset is what survives. The new
        // parent's upper right is (200, 150), so the child lands at (180, 140).
        child.SetParent(other.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(-20f, -10f), child.anchoredPosition);
        AssertNear(new Vector2(180f, 140f), new Vector2(child.Position.X, child.Position.Y));

        // Now the world position is kept and the offset is recomputed against the anchor at (400,
        // 300): 180 - 400 = -220 and 140 - 300 = -160.
        child.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector2(180f, 140f), new Vector2(child.Position.X, child.Position.Y));
        Assert.Equal(new Vector2(-220f, -160f), child.anchoredPosition);
    }

    [Fact]
    public void Offsets_move_the_edges_and_size_along_the_current_anchors()
    {
        var parent = Parent(new Vector2(0.5f, 0.5f));
        var child = Rect("Child", parent.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        child.anchorMax = Vector2.One;

        // Each offset is the distance of a corner from its own anchor. The size becomes 400 - 10 -
        // 30 = 360 by 300 - 20 - 40 = 240, and `rect` is measured from the centred pivot, hence
        // (-180, -120). The lower left world corner is (-200 + 10, -150 + 20).
        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Rect(-180f, -120f, 360f, 240f), child.rect);
        AssertNear(new Vector2(-190f, -130f), Corners(child).Min);

        // The anchors already span 400 units, so a width of 100 needs a size delta of 100 - 400 =
        // -300. The vertical delta stays at -20 - 40 = -60.
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100f);
        Assert.Equal(100f, child.rect.width);
        Assert.Equal(new Vector2(-300f, -60f), child.sizeDelta);
    }

    [Fact]
    public void A_canvas_component_turns_the_transform_into_a_rectangle_in_the_same_place()
    {
        var parent = new SceneObject("Parent");
        // Takes sibling slot 0, so the panel is at 1 and a replacement transform put in the wrong
        // slot would be noticed.
        new SceneObject("First").Transform.SetParent(parent.Transform, false);
        var obj = new SceneObject("Panel");
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(obj.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var plain = obj.Transform;
        // Reading the world position here, before the swap, gives the child a value that could go
        // stale once its parent transform is replaced.
        Assert.Equal(new Vector3(1f, 3f, 3f), child.Transform.Position);

        obj.AddComponent<Image>();

        var rect = Assert.IsType<RectTransform>(obj.Transform);
        // The old transform counts as destroyed after the swap, so references held from before
        // must be fetched again.
        Assert.True(plain.IsNull());
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Equal(1, rect.GetSiblingIndex());
        Assert.Same(rect, child.Transform.Parent);
        Assert.Same(rect, obj.GetComponent<Transform>());
        Assert.Equal(new Vector3(1f, 2f, 3f), rect.LocalPosition);
        // The child's cached world place follows its new parent.
        rect.LocalPosition = new Vector3(5f, 2f, 3f);
        Assert.Equal(new Vector3(5f, 3f, 3f), child.Transform.Position);
    }

    /// <summary>
    /// The scaled rows share the reference's 16:9 shape, so width and height give the same factor:
    /// 1280 / 640 = 2 and 320 / 640 = 0.5. At factor 2 the 10 unit margin becomes 20 pixels, giving
    /// 1280 - 20 = 1260.
    /// </summary>
    public static TheoryData<int, int, bool, Vector2, Vector2> Screens => new()
    {
        // screen, scaled with a 640 x 360 reference -> upper right corner of a (-10, -10) top-right image of 100 x 50, its size in pixels
        { 1280, 720, false, new(1270f, 710f), new(100f, 50f) },
        { 800, 600, false, new(790f, 590f), new(100f, 50f) },
        { 1280, 720, true, new(1260f, 700f), new(200f, 100f) },
        { 320, 180, true, new(315f, 175f), new(50f, 25f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void An_overlay_canvas_spans_the_screen_in_pixels_at_its_scale(int width, int height, bool scaled, Vector2 upperRight, Vector2 size)
    {
        var window = (HeadlessWindow)_engine.Loop.Backends.Window;
        window.Width = width;
        window.Height = height;
        var canvas = Overlay();
        if (scaled)
        {
            var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(640f, 360f);
        }
        var image = Image("Badge", canvas.Transform, Vector2.One, Vector2.Zero, new Vector2(100f, 50f)).rectTransform;
        // The builder centres the pivot; moving it to the upper right makes the margin count from
        // the image's own corner.
        image.pivot = Vector2.One;
        image.anchoredPosition = new Vector2(-10f, -10f);

        _engine.Step();

        AssertNear(new Vector2(0f, 0f), Corners(canvas.rectTransform).Min);
        AssertNear(new Vector2(width, height), Corners(canvas.rectTransform).Max);
        AssertNear(upperRight, Corners(image).Max);
        AssertNear(size, Corners(image).Max - Corners(image).Min);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_canvas_fills_its_cameras_view_at_its_plane_distance(bool orthographic)
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(3f, 1f, -10f);
        // A turned and shifted camera means the canvas cannot pass by lying in the world's XY
        // plane. The corners are projected back to the screen instead of being compared in world
        // space.
        eye.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = orthographic;
        var canvas = Overlay();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 20f;
        var fill = Rect("Fill", canvas.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.anchorMax = Vector2.One;

        Canvas.ForceUpdateCanvases();

        var corners = new Vector3[4];
        // Index 0 is the lower left corner and index 2 the upper right. Z from
        // `WorldToScreenPoint` is the depth in front of the camera, which must equal the plane
        // distance.
        fill.GetWorldCorners(corners);
        var lowerLeft = camera.WorldToScreenPoint(corners[0]);
        var upperRight = camera.WorldToScreenPoint(corners[2]);
        AssertNear(Vector2.Zero, new Vector2(lowerLeft.X, lowerLeft.Y), 0.05f);
        AssertNear(new Vector2(1280f, 720f), new Vector2(upperRight.X, upperRight.Y), 0.05f);
        Assert.Equal(20f, lowerLeft.Z, 1e-3f);
        Assert.Equal(new Vector2(1280f, 720f), canvas.rectTransform.rect.size);
    }
}
