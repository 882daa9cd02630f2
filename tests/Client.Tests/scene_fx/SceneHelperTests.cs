/*
 * Checks small scene helpers that share no state with each other: font switching, colour tweens
 * over a group of graphics, lightmaps carried by templates, and the physics raycaster's result
 * format. Each test builds its own objects and calls the helper directly, with no engine step, so
 * the effects have to be immediate.
 */
using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Mirel.SceneFx;
using Widgets.Text;

namespace Client.Tests.SceneFx;

public sealed class SceneHelperTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void ChangeFont_takes_the_second_font_only_for_one(int flag, bool second)
    {
        var go = new SceneObject("label");
        var label = go.AddComponent<WidgetLabel>();
        var change = go.AddComponent<ChangeFont>();
        change.font = go.AddComponent<WidgetBitmapFont>();
        change.font1 = new SceneObject("other").AddComponent<WidgetBitmapFont>();
        // The flag is compared with 1 rather than tested for non-zero, which is why 2 falls back
        // to the first font. The label is found on the same object and kept in uiLabel.
        change.Change(flag);
        Assert.Same(second ? change.font1 : change.font, label.bitmapFont);
        Assert.Same(label, change.uiLabel);
    }

    [Fact]
    public void A_colour_tween_over_no_graphic_reads_white_and_colours_nothing()
    {
        var tween = new SceneObject("t").AddComponent<EngineUITweenColor>();
        tween.target = new SceneObject("empty").Transform;
        tween.value = Color.red;
        // With no graphic to read from, the getter answers white, even though red was written just
        // before.
        Assert.Equal(Color.white, tween.value);
        Assert.Empty(tween.graphics);
    }

    [Fact]
    public void A_colour_tween_colours_every_graphic_below_its_target()
    {
        var root = new SceneObject("root").AddComponent<Image>();
        var child = new SceneObject("child").AddComponent<Image>();
        child.Transform.SetParent(root.Transform);
        var tween = new SceneObject("t").AddComponent<EngineUITweenColor>();
        tween.target = root.Transform;
        tween.from = Color.black;
        tween.to = Color.white;
        tween.Sample(0.5f, false);
        // Halfway from black to white is 0.5 per colour channel, while alpha is 1 at both ends and
        // stays there. The target's own graphic is coloured along with its child.
        Assert.All(new[] { root, child }, g => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), g.color));
    }

    [Fact]
    public void Each_copy_of_a_lit_template_appends_its_lightmaps_and_points_past_the_earlier_ones()
    {
        // The three entries stand for a scene's own lightmaps, so a copy that ignored the existing
        // length would point at the wrong texture.
        LightmapSettings.lightmaps = [new(), new(), new()];
        var template = SceneObject.CreateTemplate("lit");
        var part = new SceneObject("part");
        part.Transform.SetParent(template.Transform);
        var renderer = part.AddComponent<MeshRenderer>();
        var data = template.AddComponent<TemplateLightmapData>();
        data.m_LightmapsColor = [new Texture2D(4, 4), new Texture2D(4, 4)];
        data.lightmapsDir = [null, null];
        // Index 1 counts within the template's own two lightmaps; a copy has to add the length of
        // the global list at the time it is made.
        data.m_RendererInfo = [new RendererInfo { renderer = renderer, lightmapIndex = 1, lightmapOffsetScale = new Vector4(0.5f, 0.5f, 0.25f, 0f) }];

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);

        var lightmaps = LightmapSettings.lightmaps;
        // The first copy fills slots 3 and 4 and the second 5 and 6, so their renderers end at 3 +
        // 1 = 4 and 5 + 1 = 6. The template itself adds nothing, or the total would exceed 7.
        Assert.Equal(3 + (2 * 2), lightmaps.Length);
        Assert.Same(data.m_LightmapsColor[0], lightmaps[5].lightmapColor);
        Assert.Equal(4, first.GetComponentInChildren<MeshRenderer>()!.lightmapIndex);
        var copy = second.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(6, copy.lightmapIndex);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), copy.lightmapScaleOffset);
    }

    [Fact]
    public void Physics_hits_are_reported_in_ten_thousandths_and_earlier_results_stay()
    {
        var camera = new SceneObject("TableCamera").AddComponent<Camera>();
        camera.nearClipPlane = 0.5f;
        // Half a unit back with a near plane at 0.5 puts the near plane at z = 0, from where the
        // hit distance is counted.
        camera.Transform.Position = new Vector3(0f, 0f, -0.5f);
        var raycaster = camera.SceneObject.AddComponent<WPhysicsRaycaster>();
        var tile = new SceneObject("tile");
        tile.Transform.Position = new Vector3(0f, 0f, 3.00004f);
        tile.AddComponent<BoxCollider>().size = Vector3.One;
        // The unrounded distance and non-zero depth and order would show it if the raycaster
        // rewrote entries it did not add.
        var earlier = new RaycastResult { distance = 1.23456f, depth = 7, sortingOrder = 3 };
        var results = new List<RaycastResult> { earlier };
        var pointer = new PointerEventData(null) { position = camera.pixelRect.center };

        raycaster.Raycast(pointer, results);

        Assert.Equal(2, results.Count);
        Assert.Equal(earlier, results[0]);
        // The unit box's front face is at 3.00004 - 0.5 = 2.50004; times 10000 that is 25000.4,
        // reported as the whole number 25000.
        Assert.Equal(25000f, results[1].distance);
        Assert.Equal((0, 0, 0), (results[1].depth, results[1].sortingLayer, results[1].sortingOrder));
        Assert.Same(tile, results[1].sceneObject);
    }
}
