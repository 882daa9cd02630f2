/*
 * Checks that canvas UI described as JSON survives the trip from template to live scene. Read
 * parses Hud and builds a scene object tree, with OneSprite supplying the icon sprite; each test
 * then instantiates that tree, or its Row alone, and inspects the copy instead of the built tree.
 * One test compares fields, one steps the engine and compares screen corners, and one places the
 * row under a different parent. xUnit creates a new instance for every test case, so the engine
 * and the sprite are not shared between tests.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Assets;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using Engine.Mathematics;
using Engine.Scenes;
using static Engine.Tests.CanvasUI.Ui;

namespace Engine.Tests.CanvasUI;

/// <summary>Canvas UI written in templates: read, copied into the scene, laid out.</summary>
public sealed class CanvasTemplateTests : IDisposable
{
    /// <summary>
    /// Row gives its depth through "position" and its place through "anchoredPosition", so the two
    /// sources have to be combined. Its sizeDelta of 1 x 1 is only a starting value, since the
    /// ContentSizeFitter replaces it during layout. Icon lists no RectTransform of its own, which a
    /// test relies on.
    /// </summary>
    private const string Hud = """
        { "name": "Hud",
          "components": [
            { "type": "Engine.CanvasUI.Canvas", "fields": { "renderMode": "ScreenSpaceOverlay", "sortingOrder": 3, "referencePixelsPerUnit": 50 } },
            { "type": "Engine.CanvasUI.CanvasScaler", "fields": { "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [640, 360], "matchWidthOrHeight": 1 } },
            { "type": "Engine.CanvasUI.GraphicRaycaster", "fields": { "ignoreReversedGraphics": false } } ],
          "children": [
            { "name": "Row", "position": [0, 0, 7],
              "components": [
                { "type": "Engine.Core.RectTransform",
                  "fields": { "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-10, -10], "sizeDelta": [1, 1] } },
                { "type": "Engine.CanvasUI.HorizontalLayoutGroup",
                  "fields": { "spacing": 4, "padding": { "left": 2, "right": 3, "top": 1, "bottom": 5 }, "childAlignment": "MiddleRight",
                              "childControlWidth": false, "childControlHeight": false, "childForceExpandWidth": false, "childForceExpandHeight": false } },
                { "type": "Engine.CanvasUI.ContentSizeFitter", "fields": { "horizontalFit": "PreferredSize", "verticalFit": "PreferredSize" } } ],
              "children": [
                { "name": "Icon", "components": [
                  { "type": "Engine.CanvasUI.Image",
                    "fields": { "sprite": { "asset": "UI/Icon.png" }, "type": "Sliced", "fillCenter": false, "color": [1, 0, 0, 0.5], "raycastTarget": false } } ] },
                { "name": "Plain", "components": [ { "type": "Engine.Core.RectTransform", "fields": { "sizeDelta": [30, 20] } } ] } ] } ] }
        """;

    private readonly TestEngine _engine = new();
    private readonly Engine.Rendering.Sprite _icon = Sprite(64, 64, new Rect(0f, 0f, 16f, 16f), border: new Vector4(2f, 2f, 2f, 2f));

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Answers for the single path used in Hud; any other path resolves to null, so a changed path
    /// in the JSON shows up as a missing sprite in the field test.
    /// </summary>
    private sealed class OneSprite(Engine.Rendering.Sprite sprite) : ITemplateReferenceResolver
    {
        public EngineObject? Resolve(Type type, AssetReference reference) => reference.Path == "UI/Icon.png" ? sprite : null;
    }

    /// <summary>
    /// The parsed document is disposed on return, so the built objects must not keep any of its
    /// JSON elements.
    /// </summary>
    private SceneObject Read()
    {
        using var document = JsonDocument.Parse(Hud);
        return new TemplateReader(new OneSprite(_icon)).Build(document.RootElement);
    }

    [Fact]
    public void Canvas_components_keep_their_fields_from_template_to_copy()
    {
        var hud = EngineObject.Instantiate(Read());

        var canvas = hud.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, 3, 50f), (canvas.renderMode, canvas.sortingOrder, canvas.referencePixelsPerUnit));
        var scaler = hud.GetComponent<CanvasScaler>()!;
        Assert.Equal((CanvasScaleMode.ScaleWithScreenSize, new Vector2(640f, 360f), 1f), (scaler.uiScaleMode, scaler.referenceResolution, scaler.matchWidthOrHeight));
        Assert.False(hud.GetComponent<GraphicRaycaster>()!.ignoreReversedGraphics);

        var row = Assert.IsType<RectTransform>(hud.Transform.Find("Row"));
        Assert.Equal((Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -10f)), (row.anchorMin, row.anchorMax, row.pivot, row.anchoredPosition));
        // X and Y follow from anchors and anchoredPosition; only Z is taken from the template's
        // position.
        Assert.Equal(7f, row.LocalPosition.Z);
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        Assert.Equal((4f, 2, 3, 1, 5, TextAnchor.MiddleRight), (group.spacing, group.padding.left, group.padding.right, group.padding.top, group.padding.bottom, group.childAlignment));
        Assert.Equal((false, false, false, false), (group.childControlWidth, group.childControlHeight, group.childForceExpandWidth, group.childForceExpandHeight));
        var fitter = row.GetComponent<ContentSizeFitter>()!;
        Assert.Equal((FitMode.PreferredSize, FitMode.PreferredSize), (fitter.horizontalFit, fitter.verticalFit));

        var icon = row.Find("Icon")!.GetComponent<Image>()!;
        // Reference equality: copying the tree must share the resolved sprite, not clone it.
        Assert.Same(_icon, icon.sprite);
        Assert.Equal((ImageType.Sliced, false, new Color(1f, 0f, 0f, 0.5f), false), (icon.type, icon.fillCenter, icon.color, icon.raycastTarget));
        // Nothing in the template asks for this RectTransform; it has to come with the Image.
        Assert.IsType<RectTransform>(icon.Transform);
        Assert.Equal(new Vector2(30f, 20f), ((RectTransform)row.Find("Plain")!).sizeDelta);
    }

    [Fact]
    public void A_copy_is_laid_out_on_the_screen_it_lands_on()
    {
        var hud = EngineObject.Instantiate(Read());
        var row = (RectTransform)hud.Transform.Find("Row")!;
        var icon = (RectTransform)row.Find("Icon")!;
        // The group does not control child sizes, so the row's width uses the 10 x 10 set here. It
        // must be set before the step that runs the layout.
        icon.sizeDelta = new Vector2(10f, 10f);

        _engine.Step();

        // 720 pixels for 360 reference units: a scale of 2; the row is 2 + 10 + 4 + 30 + 3 wide, 1 + 20 + 5 high.
        Assert.Equal(2f, hud.GetComponent<Canvas>()!.scaleFactor);
        Assert.Equal(new Vector2(49f, 26f), row.rect.size);
        var (min, max) = Corners(row);
        // The row's pivot and anchors are at the upper right, 10 units in from each edge: 1280 -
        // 10 * 2 = 1260 and 720 - 10 * 2 = 700.
        AssertNear(new Vector2(1260f, 700f), max);
        // 49 x 26 units become 98 x 52 pixels at scale 2.
        AssertNear(new Vector2(1260f - 98f, 700f - 52f), min);
        // The icon is centred across the row's inner height: its top 1 + (20 - 10) / 2 below the row's.
        AssertNear(new Vector2(min.X + 4f, max.Y - 12f), new Vector2(Corners(icon).Min.X, Corners(icon).Max.Y));
    }

    /// <summary>
    /// No frame is run here, so the position must already be right when Instantiate returns. The
    /// panel's upper right corner is at (300, 200), and the offset of -10 on both axes gives (290,
    /// 190), with Z still 7.
    /// </summary>
    [Fact]
    public void A_copy_placed_under_another_rectangle_keeps_its_anchored_position()
    {
        var template = Read().Transform.Find("Row")!.SceneObject;
        var parent = Rect("Panel", Overlay().Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300f, 200f));

        var copy = (RectTransform)EngineObject.Instantiate(template, parent.Transform).Transform;

        Assert.Equal(new Vector2(-10f, -10f), copy.anchoredPosition);
        Assert.Equal(new Vector3(290f, 190f, 7f), copy.LocalPosition);
        Assert.Equal(new Vector2(30f, 20f), ((RectTransform)copy.Find("Plain")!).sizeDelta);
    }
}
