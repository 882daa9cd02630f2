/*
 * Checks what reaches the renderer after a frame, not just what widgets hold. One test reads the
 * passes of the headless renderer's last frame and compares batch order, textures and screen
 * rectangles. The other follows material values from the atlas and a render callback into a
 * sprite's batch. The helpers at the end turn world-space quads into whole screen pixels, so that
 * positions can be compared exactly.
 */
using System.Numerics;
using Engine.Backends;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Rendering;
using Widgets.Sprites;
using Widgets.Text;

namespace Widgets.Tests;

/// <summary>The UI a frame hands the render backend, read from the headless renderer's last frame.</summary>
public sealed class WidgetFrameTests
{
    [Fact]
    public void The_widget_cameras_pass_carries_its_canvas_image_then_the_panels_sprite_and_label_and_no_other_pass_gets_widgets()
    {
        using var stage = new WidgetStage();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        // Binding the canvas to the stage's camera puts its image in the same pass as the widgets,
        // where their order can be compared.
        canvas.worldCamera = stage.Camera;
        var photo = WidgetStage.Plain("Photo", 16);
        var image = new SceneObject("Image").AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        image.sprite = Sprite.Create(photo);
        image.rectTransform.sizeDelta = new Vector2(40f, 20f);
        var atlas = WidgetStage.Atlas();
        var dot = stage.Add<WidgetSprite>("Dot", new Vector2(-100f, 0f), width: 8, height: 8);
        dot.atlas = atlas;
        dot.spriteName = "Dot";
        var label = stage.Add<WidgetLabel>("Label", new Vector2(100f, 0f), width: 200, height: 20);
        label.text = "Hi";
        // Widgets draw on the screen only, for cameras that show their layer.
        var offscreen = new SceneObject("Offscreen").AddComponent<Camera>();
        offscreen.targetTexture = new RenderTexture(32, 32);
        offscreen.depth = -1f;
        var elsewhere = new SceneObject("Elsewhere").AddComponent<Camera>();
        // Clears just the bit of the panel's layer, so this camera shows the other layers but no
        // widgets of the panel.
        elsewhere.cullingMask = ~(1 << stage.Panel.SceneObject.Layer);

        stage.Step();

        var passes = ((NullRenderer)stage.Engine.Loop.Backends.Renderer).LastFrame!.Passes.ToArray();
        // Single also fails if the camera has no pass or more than one.
        var batches = passes.Single(p => p.Camera == stage.Camera).UiBatches.ToArray();
        // A canvas batch names the image component as its source, a widget batch names its draw
        // call.
        Assert.Equal([image, dot.drawCall, label.drawCall], batches.Select(b => b.Source));
        var (picture, sprite, text) = (batches[0], batches[1], batches[2]);
        Assert.Same(photo, picture.Texture);
        Assert.True(picture.DepthTested);
        Assert.Equal([(new Vector2(620f, 350f), new Vector2(660f, 370f))], ScreenRects(stage, picture));
        Assert.Same(atlas.texture, sprite.Texture);
        Assert.False(sprite.DepthTested);
        // The centre is 640 - 100 = 540 across and 360 up; half of the 8 units on each side gives
        // 536 to 544 and 356 to 364.
        Assert.Equal([(new Vector2(536f, 356f), new Vector2(544f, 364f))], ScreenRects(stage, sprite));
        Assert.Equal("Hi", string.Concat(text.Glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.True(text.Vertices.IsEmpty);
        Assert.All(passes.Where(p => p.Camera != stage.Camera), p => Assert.True(p.UiBatches.IsEmpty));
    }

    [Fact]
    public void A_sprites_batch_is_drawn_with_its_draw_calls_material_holding_the_atlas_materials_latest_values_and_what_the_render_callback_wrote()
    {
        using var stage = new WidgetStage();
        var atlas = WidgetStage.Atlas();
        atlas.material = new Material(Shader.UnlitTransparent) { mainTexture = atlas.texture };
        atlas.material.SetFloat("_XOffset", 0.25f);
        var dot = stage.Add<WidgetSprite>("Dot", Vector2.Zero, width: 8, height: 8);
        dot.atlas = atlas;
        dot.spriteName = "Dot";
        // The callback writes to the draw call's own material, so this value must survive the next
        // copy from the atlas material.
        dot.onRender = m => m.SetFloat("_isOpen", 1f);
        stage.Step();
        // Written between builds, as a component feeding the shared atlas material every frame does.
        atlas.material.SetFloat("_XOffset", 0.5f);

        stage.Step();

        var batch = dot.drawCall!.batch;
        Assert.Same(dot.drawCall.material, batch.Material);
        Assert.NotSame(atlas.material, batch.Material);
        // A copy made just when the draw call was built would still hold 0.25 here.
        Assert.Equal((0.5f, 1f), (batch.Material!.GetFloat("_XOffset"), batch.Material.GetFloat("_isOpen")));
        Assert.Same(atlas.texture, batch.Material.mainTexture);
    }

    /// <summary>Each quad of the batch as the screen rectangle (whole pixels) between its bottom-left and top-right corners.</summary>
    private static (Vector2 Min, Vector2 Max)[] ScreenRects(WidgetStage stage, UiBatch batch)
    {
        var vertices = batch.Vertices.ToArray();
        // Corners run bottom-left, top-left, top-right, bottom-right, so indexes 0 and 2 span the
        // quad.
        return [.. vertices.Chunk(4).Select(q => (Pixel(stage, q[0].Position), Pixel(stage, q[2].Position)))];
    }

    /// <summary>
    /// Rounding removes the float error of the camera projection.
    /// </summary>
    private static Vector2 Pixel(WidgetStage stage, Vector3 world)
    {
        var p = stage.Camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }
}
