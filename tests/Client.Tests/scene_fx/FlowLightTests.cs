/*
 * Checks the flow-light components against a headless engine: the fractions they work out from a
 * sprite's place in its texture, the shader values they write, and when an image carries their
 * material. FlowImage builds the canvas variant and WidgetSpriteAt the widget variant, both over a
 * 512 × 256 texture with a 64 × 32 sprite at (128, 64), so the expected fractions agree between
 * tests. xunit makes a new instance per test and disposes it afterwards, so no engine is carried
 * over.
 */
using System.Numerics;
using Engine.Backends;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Mirel.SceneFx;
using Widgets.Sprites;

namespace Client.Tests.SceneFx;

public sealed class FlowLightTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_canvas_image_gives_its_sprite_rectangle_as_fractions_of_its_texture()
    {
        var flow = FlowImage();
        // 64/512 and 32/256 give the sizes, 128/512 and 64/256 the offsets. No frame has run yet,
        // so the rates must be ready without one.
        Assert.Equal((0.125f, 0.125f, 0.25f, 0.25f), (flow.widthRate, flow.heightRate, flow.xOffsetRate, flow.yOffsetRate));
        Assert.Same(flow.imageMat, flow.image!.material);
    }

    [Fact]
    public void The_widget_components_measure_the_vertical_offset_from_opposite_edges()
    {
        var go = WidgetSpriteAt(128, 64, 64, 32);
        var flow = go.AddComponent<SetFlowTexMaterialWidget>();
        var clip = go.AddComponent<ClipSprite>();
        // The flow light takes the space beyond the sprite's far edge, (256 - 64 - 32) / 256 =
        // 0.625, while the clip component below takes the far edge itself, (64 + 32) / 256 =
        // 0.375. The two add up to 1, so swapping them would mirror the effect vertically.
        Assert.Equal((0.125f, 0.125f, 0.25f, 0.625f), (flow.widthRate, flow.heightRate, flow.xOffsetRate, flow.yOffsetRate));
        Assert.Equal((0.125f, 0.125f, 0.25f, 0.375f), (clip.wr, clip.hr, clip.offX, clip.offY));
    }

    [Fact]
    public void Slant_and_band_distance_are_clamped_when_written()
    {
        var flow = FlowImage();
        flow.skewRadio = 1.7f;
        flow.length = 0.8f;
        flow.SetShader();
        var mat = flow.imageMat!;
        // 1.7 is cut to 1 and, on the next line, 0.8 to 0.5. The power and colour further down are
        // not set here, so they pin the component's initial values.
        Assert.Equal(1f, mat.GetFloat("_SkewRadio"));
        Assert.Equal(0.5f, mat.GetFloat("_Lengthlitandlar"));
        Assert.Equal(0.25f, mat.GetFloat("_YOffset"));
        Assert.Equal(0.55f, mat.GetFloat("_Power"));
        Assert.Equal(Engine.Mathematics.Color.yellow, mat.GetColor("_FlowlightColor"));
    }

    [Fact]
    public void The_toolkit_hands_its_draw_material_to_the_widget_flow_light()
    {
        var go = WidgetSpriteAt(128, 64, 64, 32);
        var flow = go.AddComponent<SetFlowTexMaterialWidget>();
        flow.skewRadio = 3f;
        flow.isOpen = 1f;
        var drawn = new Material();
        // Calling the hook by hand stands for the toolkit's draw: the values must land in the
        // material passed in, with the slant of 3 clamped to 1.
        go.GetComponent<WidgetSprite>()!.onRender!(drawn);
        Assert.Equal((1f, 1f, 0.625f), (drawn.GetFloat("_isOpen"), drawn.GetFloat("_SkewRadio"), drawn.GetFloat("_YOffset")));
        Assert.Equal(0.003f, drawn.GetFloat("_LightWidth"));
    }

    [Fact]
    public void The_frame_draws_a_flow_light_image_with_its_own_material_fed_the_game_time()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var flow = FlowImage();
        flow.Transform.SetParent(canvas.Transform, false);

        _engine.Step(3);

        var frame = ((NullRenderer)_engine.Loop.Backends.Renderer).LastFrame!;
        var batch = Assert.Single(frame.Overlays.ToArray(), b => b.Source == flow.image);
        Assert.Same(flow.imageMat, batch.Material);
        Assert.Equal(Engine.Loop.Time.time, frame.Time);
        // The sweep position comes from the time stored in the frame, so the material and the
        // frame must agree exactly.
        Assert.Equal(frame.Time, batch.Material!.GetFloat("_MoveTime"));
        Assert.Equal(0.125f, batch.Material.GetFloat("_WidthRate"));
    }

    [Fact]
    public void Disabling_during_a_timed_sweep_stops_it_and_restores_the_default_material()
    {
        var flow = FlowImage();
        _engine.Step();
        // Five seconds outlast the few frames stepped here, so the sweep is still running when the
        // component is disabled.
        flow.OnWaitAnim(5f);
        _engine.Step(3);
        flow.Enabled = false;
        _engine.Step(3);
        Assert.Same(Graphic.defaultGraphicMaterial, flow.image!.material);
    }

    [Fact]
    public void A_timed_sweep_ends_with_the_default_material()
    {
        var flow = FlowImage();
        // Starting from the default material makes the next check prove that OnWaitAnim itself
        // puts the flow material on.
        flow.image!.material = Graphic.defaultGraphicMaterial;
        flow.OnWaitAnim(0.1f);
        Assert.Same(flow.imageMat, flow.image.material);
        _engine.Step(10);
        Assert.Same(Graphic.defaultGraphicMaterial, flow.image.material);
    }

    private static SetFlowTexMaterial FlowImage()
    {
        var image = new SceneObject("Banner").AddComponent<Image>();
        // The sprite is set before the flow component is added, because tests read the rates
        // straight after this returns.
        image.sprite = Sprite.Create(new Texture2D(512, 256), new Rect(128, 64, 64, 32), new Vector2(0.5f, 0.5f));
        return image.SceneObject.AddComponent<SetFlowTexMaterial>();
    }

    private static SceneObject WidgetSpriteAt(int x, int y, int width, int height)
    {
        var atlas = new SceneObject("Atlas").AddComponent<WidgetAtlas>();
        atlas.texture = new Texture2D(512, 256);
        atlas.SetSprite(new WidgetSpriteData("Quick", x, y, width, height, 0, 0, 0, 0));
        var go = new SceneObject("QuickMatch");
        var sprite = go.AddComponent<WidgetSprite>();
        sprite.atlas = atlas;
        sprite.spriteName = "Quick";
        return go;
    }
}
