/*
 * Checks how a horizontal layout group places and sizes its children, and how a content size
 * fitter resizes a rectangle to match its content. Group creates the row under a shared overlay
 * canvas, and Child or Picture fills it with plain rectangles or images. A layout pass then runs,
 * through an engine step or Canvas.ForceUpdateCanvases, and Slot or the row's own rectangle is
 * compared with hand-computed numbers. Changes to flags, sizes or children are checked only after
 * another such pass.
 */
using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using static Engine.Tests.CanvasUI.Ui;

namespace Engine.Tests.CanvasUI;

/// <summary>A horizontal layout group arranging children, and content size fitters sizing to it.</summary>
public sealed class LayoutTests : IDisposable
{
    private readonly TestEngine _engine = new();
    /// <summary>
    /// Field initialisers run in textual order, so the engine exists before this canvas is created;
    /// keep the two in this order.
    /// </summary>
    private readonly Canvas _canvas = Overlay();

    public void Dispose() => _engine.Dispose();

    /// <summary>A 400 x 100 group with its lower left corner at the canvas's (0, 0).</summary>
    private HorizontalLayoutGroup Group(bool controlSizes, bool expand)
    {
        var rect = Rect("Row", _canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400f, 100f));
        var group = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = controlSizes;
        group.childControlHeight = controlSizes;
        group.childForceExpandWidth = expand;
        group.childForceExpandHeight = expand;
        return group;
    }

    /// <summary>
    /// The given size is what the group uses when it does not control child sizes.
    /// </summary>
    private static RectTransform Child(HorizontalLayoutGroup group, string name, float width, float height) =>
        Rect(name, group.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));

    /// <summary>A child image whose sprite is <paramref name="width"/> × <paramref name="height"/> pixels (its preferred size).</summary>
    private static RectTransform Picture(HorizontalLayoutGroup group, string name, float width, float height)
    {
        // Starts at 1 x 1 so that any larger size in a test must come from the layout reading the
        // sprite. The sprite's rectangle has to fit the 256 x 256 texture.
        var image = Child(group, name, 1f, 1f).SceneObject.AddComponent<Image>();
        image.sprite = Sprite(256, 256, new Rect(0f, 0f, width, height));
        return image.rectTransform;
    }

    /// <summary>The child's left edge and top edge measured from the group's upper left corner (down positive), and its size.</summary>
    private static (float Left, float Top, Vector2 Size) Slot(RectTransform child)
    {
        var (min, max) = Corners(child);
        return (min.X, 100f - max.Y, max - min);
    }

    /// <summary>
    /// UpperLeft steps by width plus spacing: 10, 10 + 30 + 4 = 44, 44 + 40 + 4 = 88. MiddleCenter
    /// adds 121 to each, and its first top is 5 + (88 - 20) / 2 = 39. LowerRight adds the full 242,
    /// so C ends at 330 + 50 = 380, the right padding's edge, and A's top is 100 - 7 - 20 = 73.
    /// </summary>
    public static TheoryData<TextAnchor, float[], float[]> Alignments => new()
    {
        // alignment -> left edges, top edges of children 30 x 20, 40 x 10, 50 x 30 (padding l 10, r 20, t 5, b 7; spacing 4)
        { TextAnchor.UpperLeft, [10f, 44f, 88f], [5f, 5f, 5f] },
        // 128 of content and 30 of padding in 400: the row starts 242 / 2 further right; across, each child centred in 88.
        { TextAnchor.MiddleCenter, [131f, 165f, 209f], [39f, 44f, 34f] },
        { TextAnchor.LowerRight, [252f, 286f, 330f], [73f, 83f, 63f] },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Children_of_their_own_size_are_lined_up_with_padding_and_spacing_and_aligned(TextAnchor alignment, float[] lefts, float[] tops)
    {
        var group = Group(controlSizes: false, expand: false);
        group.padding = new RectOffset(10, 20, 5, 7);
        group.spacing = 4f;
        group.childAlignment = alignment;
        RectTransform[] children = [Child(group, "A", 30f, 20f), Child(group, "B", 40f, 10f), Child(group, "C", 50f, 30f)];

        _engine.Step();

        Assert.Equal(lefts, children.Select(c => Slot(c).Left));
        Assert.Equal(tops, children.Select(c => Slot(c).Top));
        Assert.Equal([new(30f, 20f), new(40f, 10f), new(50f, 30f)], children.Select(c => Slot(c).Size));
        // Preferred size is padding plus content, whatever the alignment: 30 + 128 = 158 wide, and
        // the tallest child plus vertical padding, 30 + 12 = 42, high.
        Assert.Equal(158f, group.preferredWidth);
        Assert.Equal(42f, group.preferredHeight);
    }

    [Fact]
    public void Controlled_children_get_their_preferred_widths_and_share_the_room_left_when_they_expand()
    {
        var group = Group(controlSizes: true, expand: true);
        var a = Picture(group, "A", 50f, 20f);
        var b = Picture(group, "B", 100f, 40f);

        _engine.Step();

        // The preferred widths take 150 of 400, and the remaining 250 is split equally, 125 each:
        // 50 + 125 = 175 and 100 + 125 = 225. Expanding in height fills the whole 100.
        Assert.Equal((0f, 0f, new Vector2(175f, 100f)), Slot(a));
        Assert.Equal((175f, 0f, new Vector2(225f, 100f)), Slot(b));

        // Without expansion both children fall back to their sprite sizes, and the room left over
        // stays empty on the right.
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        _engine.Step();
        Assert.Equal((0f, 0f, new Vector2(50f, 20f)), Slot(a));
        Assert.Equal((50f, 0f, new Vector2(100f, 40f)), Slot(b));
    }

    [Fact]
    public void Controlled_children_shrink_towards_their_minimum_when_the_row_is_too_short()
    {
        var group = Group(controlSizes: true, expand: false);
        group.GetComponent<RectTransform>()!.sizeDelta = new Vector2(90f, 100f);
        var a = Picture(group, "A", 50f, 20f);
        var b = Picture(group, "B", 100f, 40f);

        _engine.Step();

        // Simple images have no minimum width: 90 of the 150 preferred, shared in proportion.
        Assert.Equal(30f, Slot(a).Size.X, 1e-3f);
        Assert.Equal(60f, Slot(b).Size.X, 1e-3f);
        Assert.Equal(30f, Slot(b).Left, 1e-3f);
    }

    [Fact]
    public void A_fitter_sizes_the_row_to_its_content_and_inactive_children_take_no_room()
    {
        var group = Group(controlSizes: false, expand: false);
        group.padding = new RectOffset(3, 5, 2, 4);
        group.spacing = 6f;
        var fitter = group.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        fitter.verticalFit = FitMode.PreferredSize;
        Child(group, "A", 30f, 20f);
        var b = Child(group, "B", 40f, 20f);
        Child(group, "C", 50f, 20f);
        var rect = (RectTransform)group.Transform;

        _engine.Step();
        Assert.Equal(new Vector2(30f + 40f + 50f + (2 * 6f) + 8f, 20f + 6f), rect.rect.size);

        // Hiding B removes its 40 and also one spacing of 6, so the width drops from 140 to 94.
        b.SceneObject.SetActive(false);
        _engine.Step();
        Assert.Equal(new Vector2(30f + 50f + 6f + 8f, 26f), rect.rect.size);

        // The group does not control widths, so the children's own widths also count as its
        // minimum and the row is 94 again. The unconstrained height keeps the 1 assigned below.
        fitter.horizontalFit = FitMode.MinSize;
        fitter.verticalFit = FitMode.Unconstrained;
        rect.sizeDelta = new Vector2(1f, 1f);
        // Runs the layout at once, without a frame, so the rectangle can be read on the next line.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(94f, 1f), rect.rect.size);
    }

    /// <summary>
    /// A fitter also works without a layout group, taking the preferred width from the Image
    /// itself. Only the horizontal fit is set, so the height stays at 1.
    /// </summary>
    [Fact]
    public void A_fitter_on_an_image_takes_the_sprites_size()
    {
        var image = Image("Icon", _canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(1f, 1f));
        image.sprite = Sprite(64, 64, new Rect(0f, 0f, 24f, 12f));
        var fitter = image.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;

        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(24f, 1f), image.rectTransform.rect.size);
    }
}
