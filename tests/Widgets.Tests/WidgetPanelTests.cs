/*
 * Checks how panels gather widgets into draw calls: their order and merging, the vertices and
 * colours, clip regions, render callbacks, and the scale set by the root. Each test arranges
 * widgets on a WidgetStage and steps a frame, because draw calls are brought up to date by the
 * frame and not by the setters. Positions are compared in screen pixels, where the panel's origin
 * is (640, 360).
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Widgets.Sprites;

namespace Widgets.Tests;

public sealed class WidgetPanelTests
{
    [Fact]
    public void Panels_draw_in_depth_order_and_widgets_in_theirs_with_render_queues_counting_up_from_3000()
    {
        using var stage = new WidgetStage();
        var front = WidgetTools.AddChild(stage.Camera.SceneObject, "Front").AddComponent<WidgetPanel>();
        front.depth = 5;
        var red = WidgetStage.Plain("Red");
        var blue = WidgetStage.Plain("Blue");
        var frontTexture = stage.Add<WidgetTexture>("FrontTexture", Vector2.Zero, parent: front.SceneObject);
        frontTexture.texture = red;
        // In the back panel: depths 2, 0, 1 sort to 0, 1, 2; the first two share a texture.
        var top = stage.Add<WidgetTexture>("Top", Vector2.Zero, depth: 2);
        top.texture = blue;
        var bottom = stage.Add<WidgetTexture>("Bottom", Vector2.Zero, depth: 0);
        bottom.texture = red;
        var middle = stage.Add<WidgetTexture>("Middle", Vector2.Zero, depth: 1);
        middle.texture = red;

        stage.Step();

        var calls = WidgetDrawCall.activeList;
        // Four widgets make three calls, as the two neighbours with the red texture merge. The
        // front panel's red texture stays apart although it is the same one.
        Assert.Equal([3000, 3001, 3002], calls.Select(c => c.renderQueue));
        Assert.Equal([stage.Panel, stage.Panel, front], calls.Select(c => c.panel));
        Assert.Equal([bottom, middle], calls[0].widgets);
        Assert.Equal([top], calls[1].widgets);
        Assert.Same(calls[0], middle.drawCall);
        Assert.Equal(3002, frontTexture.drawCall!.renderQueue);
        Assert.Equal(3002, frontTexture.drawCall.material.renderQueue);
        Assert.Same(red, calls[0].material.mainTexture);
        // Two merged quads of four vertices each.
        Assert.Equal(8, calls[0].batch.Vertices.Length);

        // The front panel now sorts before the back one and takes 3000, which moves the back
        // panel's two calls to 3001 and 3002.
        front.depth = -1;
        stage.Step();
        Assert.Equal(3000, frontTexture.drawCall!.renderQueue);
        Assert.Equal(3002, top.drawCall!.renderQueue);
    }

    [Fact]
    public void A_quad_lands_in_world_space_at_the_widget_rectangle_with_the_final_alpha()
    {
        using var stage = new WidgetStage();
        stage.Panel.alpha = 0.5f;
        var quad = stage.Add<WidgetTexture>("Quad", new Vector2(10f, 20f), width: 40, height: 20);
        // With the pivot at the top left, the quad reaches 40 right and 20 down from (10, 20),
        // which is 650 to 690 across and 360 to 380 up on the screen.
        quad.pivot = new Vector2(0f, 1f);
        quad.color = new Color(1f, 0f, 0f, 0.5f);

        stage.Step();

        var vertices = quad.drawCall!.batch.Vertices.ToArray();
        var toScreen = vertices.Select(v => stage.Camera.WorldToScreenPoint(v.Position)).Select(p => new Vector2(MathF.Round(p.X), MathF.Round(p.Y))).ToArray();
        Assert.Equal([new(650f, 360f), new(650f, 380f), new(690f, 380f), new(690f, 360f)], toScreen);
        // The widget's alpha of 0.5 times the panel's 0.5 gives 0.25; red, green and blue are left
        // as they were.
        Assert.All(vertices, v => Assert.Equal(new Color(1f, 0f, 0f, 0.25f), v.Color));
        Assert.Equal(quad.worldCorners, vertices.Select(v => v.Position));
    }

    [Fact]
    public void A_clipping_panel_gives_its_draw_calls_its_region_in_world_space_cut_by_the_panels_above()
    {
        using var stage = new WidgetStage();
        stage.Panel.clipping = true;
        // The region is a centre followed by a size. With the offset of 50 it spans -50 to 150
        // across and -50 to 50 up.
        stage.Panel.baseClipRegion = new Vector4(0f, 0f, 200f, 100f);
        stage.Panel.clipOffset = new Vector2(50f, 0f);
        var inner = WidgetTools.AddChild(stage.Panel.SceneObject, "Inner").AddComponent<WidgetPanel>();
        inner.clipping = true;
        inner.baseClipRegion = new Vector4(-100f, 0f, 200f, 200f);
        stage.Add<WidgetTexture>("Outer", Vector2.Zero);
        stage.Add<WidgetTexture>("InnerQuad", Vector2.Zero, parent: inner.SceneObject);

        stage.Step();

        var (outer, nested) = (stage.Panel.drawCalls[0], inner.drawCalls[0]);
        var (outerClip, nestedClip) = (outer.batch.Clip!.Value, nested.batch.Clip!.Value);
        Assert.Equal(new Vector2(590f, 310f), Screen(stage, outerClip.Min));
        Assert.Equal(new Vector2(790f, 410f), Screen(stage, outerClip.Max));
        // The inner region (-200..0 across) is cut to the outer one (-50..150 across, -50..50 up).
        Assert.Equal(new Vector2(590f, 310f), Screen(stage, nestedClip.Min));
        Assert.Equal(new Vector2(640f, 410f), Screen(stage, nestedClip.Max));
        // The three points tell the two regions apart: -40 lies in both, -60 is cut off by the
        // outer region alone, and 10 by the inner one alone.
        Assert.True(inner.IsVisible(stage.Panel.Transform.TransformPoint(new Vector3(-40f, 0f, 0f))));
        Assert.False(inner.IsVisible(stage.Panel.Transform.TransformPoint(new Vector3(-60f, 0f, 0f))));
        Assert.False(inner.IsVisible(stage.Panel.Transform.TransformPoint(new Vector3(10f, 0f, 0f))));
    }

    [Fact]
    public void Render_callbacks_get_the_material_of_their_draw_call_and_inactive_or_transparent_widgets_are_left_out()
    {
        using var stage = new WidgetStage();
        var shown = stage.Add<WidgetTexture>("Shown", Vector2.Zero);
        var hidden = stage.Add<WidgetTexture>("Hidden", Vector2.Zero);
        hidden.SceneObject.SetActive(false);
        var faded = stage.Add<WidgetTexture>("Faded", Vector2.Zero);
        faded.alpha = 0f;
        Material? seen = null;
        // Keeps the material that the callback receives, to compare it with the draw call's after
        // the frame.
        shown.onRender += m => seen = m;

        stage.Step();

        Assert.Same(shown.drawCall!.material, seen);
        Assert.Equal(3000, seen!.renderQueue);
        // Gathering the widgets from the panel's calls shows that neither the inactive nor the
        // transparent one slipped into a batch.
        Assert.Equal([shown], stage.Panel.drawCalls.SelectMany(c => c.widgets));
        Assert.Null(faded.drawCall);
    }

    [Fact]
    public void The_root_maps_the_design_height_onto_the_screen()
    {
        using var stage = new WidgetStage();
        stage.Root.manualHeight = 360;
        stage.Step();

        Assert.Equal(360, stage.Root.activeHeight);
        // 360 design units over 720 pixels make half a unit per pixel.
        Assert.Equal(0.5f, stage.Root.pixelSizeAdjustment);
        var corner = stage.Camera.WorldToScreenPoint(stage.Panel.Transform.TransformPoint(new Vector3(100f, 50f, 0f)));
        // Each unit now covers two pixels, so (100, 50) lands at 640 + 200 and 360 + 100.
        Assert.Equal(new Vector2(840f, 460f), new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y)));

        stage.Root.scalingStyle = WidgetRootScaling.Flexible;
        // Flexible scaling takes the screen's height and ignores the manual height of 360 that is
        // still set.
        Assert.Equal(720, stage.Root.activeHeight);
    }

    private static Vector2 Screen(WidgetStage stage, Vector3 world)
    {
        var p = stage.Camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }
}
