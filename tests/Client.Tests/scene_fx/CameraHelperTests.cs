/*
 * Checks the scene helpers that adjust render queues, fit the interface to the screen, shake the
 * viewport and turn objects towards the camera. Each test builds a few scene objects in a headless
 * engine, sets the window size or the component's fields, steps frames and reads the outcome from
 * the material, camera or transform. The Window property exposes the headless window, whose size
 * has to be set before the component reads it.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Mirel.SceneFx;
using Widgets;
using Widgets.Sprites;

namespace Client.Tests.SceneFx;

public sealed class CameraHelperTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private HeadlessWindow Window => (HeadlessWindow)_engine.Loop.Backends.Window;

    [Theory]
    [InlineData(RenderType.FRONT, 3006)]
    [InlineData(RenderType.BACK, 2905)]
    public void Renderers_go_just_in_front_of_or_behind_the_widget_and_are_written_only_on_change(RenderType type, int expected)
    {
        var panel = new SceneObject("Panel").AddComponent<WidgetPanel>();
        WidgetTexture? front = null;
        // Each widget gets a texture and depth of its own, so they do not merge into one draw
        // call. The last, at depth 5, is drawn at queue 3005, the value from which both expected
        // results follow: 3005 + 1 in front and 3005 - 100 behind.
        for (var i = 0; i < 6; i++)
        {
            front = new SceneObject("w" + i).AddComponent<WidgetTexture>();
            front.Transform.SetParent(panel.Transform);
            front.texture = new Texture2D(2, 2);
            front.depth = i;
        }
        var effect = new SceneObject("Effect");
        var renderer = effect.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material();
        var modifier = effect.AddComponent<RenderQueueModifier>();
        modifier.m_target = front;
        modifier.m_type = type;
        _engine.Step(3);
        Assert.Equal(3005, front!.drawCall!.renderQueue);
        Assert.Equal(expected, renderer.material!.renderQueue);

        // A value written by hand survives three more frames because the target's queue has not
        // moved. The modifier therefore does not repair a queue that other code changes in the
        // meantime.
        renderer.material.renderQueue = 1234;
        _engine.Step(3);
        Assert.Equal(1234, renderer.material.renderQueue);
    }

    [Fact]
    public void The_parent_is_scaled_by_the_screen_over_the_design_size()
    {
        Window.Width = 2340;
        Window.Height = 1080;
        var parent = new SceneObject("Ui");
        parent.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        new SceneObject("Fit").AddComponent<CGetScreenWH>().m_gParent = parent;
        _engine.Step();
        // The factors are 2340 / 1280 = 1.828125 across and 1080 / 750 = 1.44 down. Z keeps its 3,
        // so the helper must not overwrite the whole scale.
        Assert.Equal(new Vector3(1.828125f, 1.44f, 3f), parent.Transform.LocalScale);
    }

    [Theory]
    [InlineData(2340, 1080, 1f)] // wider than 1024:600: unchanged
    [InlineData(1024, 768, 1.28f)]
    public void The_ui_camera_keeps_the_design_width_on_narrower_screens(int width, int height, float size)
    {
        Window.Width = width;
        Window.Height = height;
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        // The size is adjusted as the component is added, with no frame stepped, so the window and
        // the camera's starting size must be set before this. For 1024 by 768 the factor is (1024
        // / 600) / (1024 / 768) = 1.28.
        camera.SceneObject.AddComponent<UICameraAdjustor>();
        Assert.Equal(size, camera.orthographicSize, 5);
    }

    [Fact]
    public void The_ui_camera_follows_the_window_as_it_changes_size()
    {
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.orthographicSize = 1f;
        camera.SceneObject.AddComponent<UICameraAdjustor>();
        Window.Width = 1024;
        Window.Height = 768;
        _engine.Step();
        Assert.Equal(1.28f, camera.orthographicSize, 5);
        // Going back to a wide window must give exactly 1 again: each adjustment starts from the
        // size the camera had at first, not from the 1.28 of the previous one.
        Window.Width = 2340;
        Window.Height = 1080;
        _engine.Step();
        Assert.Equal(1f, camera.orthographicSize);
    }

    [Fact]
    public void A_shake_jumps_the_viewport_for_just_over_a_fifth_of_a_second_then_restores_it()
    {
        var camera = new SceneObject("Main").AddComponent<Camera>();
        var first = new SceneObject("Shake").AddComponent<SC_shakeCamera>();
        first.Cam = camera;
        var second = new SceneObject("Shake2").AddComponent<SC_shakeCamera>();
        // The first component made becomes the shared Instance, and a later one does not take its
        // place.
        Assert.Same(first, SC_shakeCamera.Instance);
        Assert.NotSame(second, SC_shakeCamera.Instance);

        // A fixed random value makes the jump predictable; with 1 the viewport moves by 0.05 on
        // both axes and keeps its size.
        first.random = () => 1f;
        _engine.Step();
        first.Play();
        _engine.Step(1, 0.06);
        Assert.Equal(new Rect(0.05f, 0.05f, 1f, 1f), camera.rect);
        // Five frames of 0.06 s make 0.3 s, past the shake's length. The flags show its end by
        // now, while the restored viewport is read one frame later.
        _engine.Step(4, 0.06);
        Assert.False(first.IsshakeCamera);
        Assert.True(first.isFinish);
        _engine.Step();
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), camera.rect);
    }

    [Fact]
    public void The_render_queue_is_set_once_and_the_setter_switches_itself_off()
    {
        var material = new Material();
        var set = new SceneObject("Fx").AddComponent<FxRenderQSet>();
        set.mat = material;
        _engine.Step();
        Assert.Equal(3000, material.renderQueue);
        // Switching itself off keeps the component from writing the queue again, so a later change
        // of mat would have no effect until it is enabled once more.
        Assert.False(set.Enabled);
    }

    [Fact]
    public void An_object_keeps_facing_the_main_camera()
    {
        var camera = new SceneObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var look = new SceneObject("Label").AddComponent<LookTarget>();
        look.Transform.Position = new Vector3(0f, 0f, 5f);
        _engine.Step();
        var forward = look.Transform.Forward;
        // The label at z = 5 looks towards the camera at z = -10, so its forward direction is (0,
        // 0, -1).
        Assert.Equal(-1f, forward.Z, 4);
    }
}
