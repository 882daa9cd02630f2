/*
 * Builds small scenes, steps the engine and inspects the frame that the null renderer received.
 * Cameras become passes and visible renderers become draw items, so the tests cover both which
 * items appear and in what order. Scene changes reach a frame only through the next read of the
 * Frame property, so a test sets up its objects first and reads afterwards.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>What the engine hands the render backend: passes per camera and their draws in order.</summary>
public sealed class DrawListTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Mesh _cube = PrimitiveMeshes.Box(Vector3.One, Color.white);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Reading this runs a whole engine step, so two reads give two frames. Keep the result in a
    /// local when several checks must look at the same frame.
    /// </summary>
    private RenderFrame Frame
    {
        get
        {
            _engine.Step();
            return ((NullRenderer)_engine.Loop.Backends.Renderer).LastFrame!;
        }
    }

    private static Camera MakeCamera(string name, float depth = 0f)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }

    /// <summary>
    /// The cubes share one mesh and sit on the z axis, so z alone decides their distance from a
    /// camera on that axis.
    /// </summary>
    private MeshRenderer Cube(string name, float z, Material material, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(0f, 0f, z);
        obj.AddComponent<MeshFilter>().sharedMesh = _cube;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// The items are copied to an array first because a span cannot be used with LINQ.
    /// </summary>
    private static string[] Names(CameraPass pass) => pass.Items.ToArray().Select(i => i.Renderer.Name).ToArray();

    [Fact]
    public void Cameras_draw_by_depth_and_each_pass_carries_its_viewport_and_clear()
    {
        var back = MakeCamera("Back", depth: -1f);
        var front = MakeCamera("Front", depth: 2f);
        front.clearFlags = CameraClear.Depth;
        // Fractions of the 1280 by 720 window: this becomes x 640, width 640 and height 360.
        front.rect = new Engine.Gui.Rect(0.5f, 0f, 0.5f, 0.5f);

        var passes = Frame.Passes.ToArray();

        Assert.Equal([back, front], passes.Select(p => p.Camera));
        Assert.Equal(new Engine.Gui.Rect(640f, 0f, 640f, 360f), passes[1].Viewport);
        Assert.Equal(CameraClear.Depth, passes[1].Clear);
        // A null target means the pass draws to the window.
        Assert.Null(passes[0].Target);
    }

    [Fact]
    public void Queues_draw_in_order_opaque_front_to_back_and_transparent_back_to_front()
    {
        // From z -10, looking along +z, a cube's depth is its z plus 10.
        MakeCamera("Camera").Transform.Position = new Vector3(0f, 0f, -10f);
        var opaque = new Material(Shader.UnlitTexture);
        var early = new Material(Shader.UnlitTexture) { renderQueue = 1000 };
        var glass = new Material(Shader.UnlitTransparent);
        var overlay = new Material(Shader.UnlitTransparent) { renderQueue = 4000 };
        // Cubes are added out of drawing order, so the expected list cannot come from creation
        // order.
        Cube("far opaque", 8f, opaque);
        Cube("near opaque", 1f, opaque);
        Cube("far glass", 6f, glass);
        Cube("near glass", 2f, glass);
        Cube("background", 9f, early);
        // This is the nearest cube at depth 10, and its queue of 4000 still places it last.
        Cube("near overlay", 0f, overlay);

        var pass = Frame.Passes[0];

        // Queue comes first, then depth: opaque cubes go 11 then 18, glass goes 16 then 12.
        Assert.Equal(["background", "near opaque", "far opaque", "far glass", "near glass", "near overlay"], Names(pass));
        Assert.Equal([1000, 2000, 2000, 3000, 3000, 4000], pass.Items.ToArray().Select(i => i.Queue));
        Assert.Equal(19f, pass.Items[0].Depth, 1e-4f);
    }

    [Fact]
    public void A_renderer_draws_once_per_material_and_not_at_all_when_hidden()
    {
        MakeCamera("Camera").Transform.Position = new Vector3(0f, 0f, -10f);
        var red = new Material { Name = "red" };
        var blue = new Material { Name = "blue" };
        var both = Cube("both", 0f, red);
        // The empty slot draws nothing but keeps its place, so blue is reported with index 2, not
        // 1.
        both.sharedMaterials = [red, null, blue];
        Cube("disabled", 0f, red).Enabled = false;
        Cube("inactive", 0f, red).SceneObject.SetActive(false);
        // At z -20 this cube is behind the camera, which stands at -10.
        Cube("behind", -20f, red);
        // 200 units to the side at distance 10 is far outside the view.
        Cube("beside", 0f, red).Transform.Position = new Vector3(200f, 0f, 0f);
        Cube("other layer", 0f, red, layer: 9);
        new SceneObject("no mesh").AddComponent<MeshRenderer>().sharedMaterial = red;

        var items = Frame.Passes[0].Items.ToArray();

        // Equal queue and depth: grouped by material.
        Assert.Equal([("both", "red", 0), ("other layer", "red", 0), ("both", "blue", 2)], items.Select(i => (i.Renderer.Name, i.Material.Name, i.MaterialIndex)));
        Assert.All(items, i => Assert.Same(_cube, i.Mesh));

        // Clearing bit 9 hides the cube on that layer and leaves the other layers showing. The
        // next read of Frame steps again, so the new mask takes effect.
        Camera.allCameras[0].cullingMask = ~(1 << 9);
        Assert.Equal(["both", "both"], Names(Frame.Passes[0]));
    }

    [Fact]
    public void Line_renderers_and_render_texture_targets_reach_the_backend()
    {
        var camera = MakeCamera("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.targetTexture = new RenderTexture(64, 32);
        var line = new SceneObject("Bolt").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material();
        line.SetPositions([new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f)]);

        var pass = Frame.Passes[0];

        Assert.Same(camera.targetTexture, pass.Target);
        Assert.Equal(new Engine.Gui.Rect(0f, 0f, 64f, 32f), pass.Viewport);
        var item = Assert.Single(pass.Items.ToArray());
        Assert.Same(line, item.Renderer);
        // A line has no shared mesh, so a backend must go by the renderer when the mesh is null.
        Assert.Null(item.Mesh);

        // Once its target is destroyed the camera gets no pass; it does not fall back to drawing
        // on the window.
        EngineObject.DestroyImmediate(camera.targetTexture);
        Assert.Empty(Frame.Passes.ToArray());
    }

    [Fact]
    public void The_frame_carries_the_first_light_and_the_ambient_light()
    {
        // Without a light in the scene the light colour is black.
        Assert.Equal(Color.black, Frame.LightColor);
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.5f, 0.25f);
        light.intensity = 2f;
        // The second light is there to show that it neither replaces the first nor adds to it.
        new SceneObject("Second").AddComponent<Light>();
        RenderSettings.ambientLight = new Color(0.1f, 0.2f, 0.3f);

        var frame = Frame;

        // The colour is already multiplied by the intensity: (1, 0.5, 0.25) × 2. Parts above 1 are
        // not clamped.
        Assert.Equal(new Color(2f, 1f, 0.5f), frame.LightColor);
        Assert.True(Vector3.Distance(-Vector3.UnitY, frame.LightDirection) < 1e-5f, $"a light turned 90° down shines down, not {frame.LightDirection}");
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), frame.AmbientLight);
    }
}
