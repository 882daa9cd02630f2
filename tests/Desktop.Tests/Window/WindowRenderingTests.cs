/*
 * Builds small scenes in a real 160 by 120 window, runs a frame and compares single pixels of the
 * captured picture with worked-out colours. The helpers place a camera at z -5 and a quad at the
 * origin, so the middle pixel shows the quad and the rest shows the camera's background. Tests
 * that need several pictures change the scene between captures of one engine. Each test opens its
 * own engine before it makes objects, and disposes it at the end.
 */
using System.Numerics;
using Desktop.Text;
using Engine.Core;
using Engine.Gui;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using Widgets;
using Widgets.Sprites;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using RenderTexture = Engine.Rendering.RenderTexture;
using Shader = Engine.Rendering.Shader;
using Texture2D = Engine.Rendering.Texture2D;

namespace Desktop.Tests.Window;

/// <summary>What the raylib backend draws, read back from small windows.</summary>
[Collection(WindowTests.Name)]
public sealed class WindowRenderingTests
{
    private const int Width = 160;
    private const int Height = 120;

    private static readonly Color _orange = new(1f, 0.5f, 0f);

    /// <summary>
    /// The camera stands five units in front of the origin, where the quads and lines are drawn.
    /// Its background is what a test reads wherever nothing covers the view, and depth orders it
    /// among other cameras, lower ones first.
    /// </summary>
    private static Camera MakeCamera(Color background, float depth = 0f)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -5f);
        var camera = obj.AddComponent<Camera>();
        camera.backgroundColor = background;
        camera.depth = depth;
        return camera;
    }

    /// <summary>A quad facing the camera, filling about the middle third of the view.</summary>
    private static MeshRenderer Quad(Material material, float size = 1.5f)
    {
        var obj = new SceneObject("Quad");
        obj.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Quad(new Vector2(size, size));
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Integer halves pick one pixel: (80, 60) in the 160 by 120 window.
    /// </summary>
    private static Color Centre(Texture2D frame) => frame.GetPixel(frame.width / 2, frame.height / 2);

    /// <summary>
    /// Compares red, green and blue within 0.03, about 7 steps of 255, to allow for rounding on the
    /// GPU. Alpha is left out of the comparison.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.03f) =>
        Assert.True(
            MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance && MathF.Abs(expected.b - actual.b) <= tolerance,
            $"expected {expected}, found {actual}");

    [Fact]
    public void Read_back_pixels_keep_their_place_with_the_origin_at_the_bottom_left()
    {
        using var engine = new WindowedEngine(Width, Height);
        // The two cameras cover opposite quarters: red has x 0 to 79 and y 0 to 59, blue has x 80
        // to 159 and y 60 to 119. A picture that was flipped on either axis would put black at the
        // points read below.
        MakeCamera(Color.red).rect = new Rect(0f, 0f, 0.5f, 0.5f);
        MakeCamera(Color.blue, depth: 1f).rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        var gui = new SceneObject("Gui").AddComponent<Swatch>();

        var frame = engine.StepAndCapture();

        AssertNear(Color.red, frame.GetPixel(10, 10));
        AssertNear(Color.blue, frame.GetPixel(Width - 10, Height - 10));
        // Uncovered parts are cleared to black, and the GUI pass (top left origin) draws over the scene.
        AssertNear(Color.black, frame.GetPixel(Width - 10, 10));
        // Row 115 counted from the bottom is the fifth from the top, so it lies inside the 20
        // pixel box the GUI draws at the top left.
        AssertNear(Color.green, frame.GetPixel(5, Height - 5));
        var part = new Texture2D(4, 4);
        // The block from (154, 114) ends at (157, 117), inside the window and the blue quarter.
        // The second read starts at x 158 and would need columns up to 161, past the last one at
        // 159, so it is refused.
        Assert.True(part.ReadPixels(Width - 6, Height - 6, 4, 4, 0, 0));
        AssertNear(Color.blue, part.GetPixel(3, 3));
        Assert.False(part.ReadPixels(Width - 2, 0, 4, 4, 0, 0));
        Assert.Equal(1, gui.Frames);
    }

    [Fact]
    public void Resizing_the_window_changes_the_screen_and_the_camera_aspect()
    {
        using var engine = new WindowedEngine(Width, Height);
        var camera = MakeCamera(Color.gray);
        engine.Step();
        Assert.Equal(Width / (float)Height, camera.aspect, 1e-4f);

        Raylib.SetWindowSize(240, 80);
        // Several frames run so that the new size can come back from the window system before it
        // is read; 240 / 80 gives the aspect of 3.
        engine.Step(3);

        Assert.Equal((240, 80), (Screen.width, Screen.height));
        Assert.Equal(3f, camera.aspect, 1e-4f);
        Assert.Equal((240, 80), (engine.StepAndCapture().width, Screen.height));
    }

    [Fact]
    public void Changed_texture_coordinates_and_pixels_reach_the_gpu()
    {
        using var engine = new WindowedEngine(Width, Height);
        MakeCamera(Color.black);
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, Color.red);
        texture.SetPixel(1, 0, Color.green);
        texture.Apply();
        var quad = Quad(new Material(Shader.UnlitTexture) { mainTexture = texture });
        var mesh = quad.GetComponent<MeshFilter>()!.mesh;
        // In a texture two pixels wide the left one spans u 0 to 0.5 and the right one 0.5 to 1,
        // so 0.25 and 0.75 hit their middles. All four corners get the same coordinate, which
        // paints the whole quad in one colour.
        SampleAt(mesh, 0.25f);
        AssertNear(Color.red, Centre(engine.StepAndCapture()));

        SampleAt(mesh, 0.75f);
        AssertNear(Color.green, Centre(engine.StepAndCapture()));

        // The coordinates stay at 0.75, so a blue centre can come only from the changed pixel
        // being uploaded again.
        texture.SetPixel(1, 0, Color.blue);
        texture.Apply();
        AssertNear(Color.blue, Centre(engine.StepAndCapture()));

        static void SampleAt(Mesh mesh, float u) => mesh.uv = [new(u, 0.5f), new(u, 0.5f), new(u, 0.5f), new(u, 0.5f)];
    }

    /// <summary>A render texture that a camera drawn before the others clears to orange (it shows layer 8 alone, where nothing is).</summary>
    private static RenderTexture OrangeTarget()
    {
        var target = new RenderTexture(32, 32);
        var offscreen = MakeCamera(_orange, depth: -1f);
        offscreen.targetTexture = target;
        // With a mask for layer 8 alone, the object that shows the target is not drawn into it,
        // and the target holds nothing but the clear colour.
        offscreen.cullingMask = 1 << 8;
        return target;
    }

    [Fact]
    public void A_camera_can_draw_into_a_render_texture_that_a_material_shows()
    {
        using var engine = new WindowedEngine(Width, Height);
        var target = OrangeTarget();
        MakeCamera(Color.black).cullingMask = ~(1 << 8);
        Quad(new Material(Shader.UnlitTexture) { mainTexture = target });

        AssertNear(_orange, Centre(engine.StepAndCapture()));
    }

    [Fact]
    public void A_widget_shows_the_render_texture_a_camera_draws_into()
    {
        using var engine = new WindowedEngine(Width, Height);
        var target = OrangeTarget();
        var root = new SceneObject("UI Root").AddComponent<WidgetRoot>();
        root.manualHeight = Height;
        var eye = WidgetTools.AddChild(root.SceneObject, "Camera");
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        camera.backgroundColor = Color.black;
        // The calls run from the inside out: a Panel object under the camera, then its
        // WidgetPanel, whose object becomes the picture's parent. The picture keeps its place in
        // the middle, so its 60 by 60 area covers the pixel read below.
        var picture = WidgetTools.AddWidget<WidgetTexture>(WidgetTools.AddChild(eye, "Panel").AddComponent<WidgetPanel>().SceneObject, "Picture");
        picture.texture = target;
        picture.width = 60;
        picture.height = 60;

        AssertNear(_orange, Centre(engine.StepAndCapture()));
    }

    [Fact]
    public void A_shader_from_resources_is_compiled_and_fed_the_materials_properties()
    {
        using var engine = new WindowedEngine(Width, Height);
        MakeCamera(Color.black);
        // The shader has to exist under this name before the material below is made from it.
        Shader.Create("Test/Tint", 2000, """
            #version 330
            in vec3 vertexPosition;
            uniform mat4 mvp;
            void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
            """, """
            #version 330
            uniform vec4 _Tint;
            uniform float _Gain;
            out vec4 finalColor;
            void main() { finalColor = vec4(_Tint.rgb * _Gain, 1.0); }
            """);
        var material = new Material("Test/Tint");
        material.SetColor("_Tint", new Color(0.2f, 0.4f, 0.1f));
        material.SetFloat("_Gain", 2f);
        // The shader declares no such uniform, so this checks that a surplus property does not
        // disturb the draw. The expected colour is tint times gain: 0.2, 0.4 and 0.1 doubled.
        material.SetFloat("_Unused", 1f);
        Quad(material);

        AssertNear(new Color(0.4f, 0.8f, 0.2f), Centre(engine.StepAndCapture()));
    }

    [Fact]
    public void The_lit_shader_is_brighter_where_the_light_falls_straight_on()
    {
        using var engine = new WindowedEngine(Width, Height);
        MakeCamera(Color.black);
        // Ambient and direct light add up. Straight on that is 0.2 + 1, clamped to white; turned
        // by 60 degrees it is 0.2 + cos 60° = 0.7; with the light disabled only the 0.2 is left.
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var lit = new Material(Shader.MobileDiffuse) { color = Color.white };
        Quad(lit);

        // The light shines along +Z, straight onto the quad that faces -Z.
        var straight = Centre(engine.StepAndCapture());
        sun.Transform.EulerAngles = new Vector3(0f, 60f, 0f);
        var slanted = Centre(engine.StepAndCapture());
        sun.Enabled = false;
        var ambientOnly = Centre(engine.StepAndCapture());

        AssertNear(Color.white, straight);
        AssertNear(new Color(0.7f, 0.7f, 0.7f), slanted);
        AssertNear(new Color(0.2f, 0.2f, 0.2f), ambientOnly);
    }

    [Fact]
    public void A_line_renderer_draws_a_strip_of_its_width_across_the_view()
    {
        using var engine = new WindowedEngine(Width, Height);
        MakeCamera(Color.black);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(Shader.UnlitColor) { color = Color.yellow };
        // The ends lie far outside the view on both sides, so the strip must also reach column 5
        // near the left edge.
        line.SetPositions([new Vector3(-10f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f)]);
        line.startWidth = line.endWidth = 0.5f;

        var frame = engine.StepAndCapture();

        AssertNear(Color.yellow, Centre(frame));
        AssertNear(Color.yellow, frame.GetPixel(5, Height / 2));
        AssertNear(Color.black, frame.GetPixel(Width / 2, (Height / 2) + 20));
    }

    [Fact]
    public void Text_brings_the_glyphs_it_needs_into_the_font_chinese_included()
    {
        using var engine = new WindowedEngine(Width, Height);
        // Declared after the engine and so disposed before it, while the window's GL context still
        // exists.
        using var fonts = new FontCache();
        var font = fonts.Get(null, 20);
        Assert.False(font.IsDefaultFont, "the CJK system font did not load");
        const int ma = 0x9EBB; // 麻
        // For a character the font lacks, raylib returns the index of a fallback glyph, so the
        // code point found there differs from the one asked for.
        Assert.NotEqual(ma, Glyph(font, ma));

        font.Cover("麻将 OK");

        Assert.Equal(ma, Glyph(font, ma));
        Assert.Equal('K', Glyph(font, 'K'));
        // The cache goes by size: asking for 20 again gives the font that has already grown, and
        // 30 gives another one.
        Assert.Same(font, fonts.Get(null, 20));
        Assert.NotSame(font, fonts.Get(null, 30));

        // Reads font.Font anew on each call, so a lookup after Cover sees the font as it then
        // stands. Glyphs is a raw pointer, hence unsafe.
        static unsafe int Glyph(DynamicFont font, int codepoint) => font.Font.Glyphs[Raylib.GetGlyphIndex(font.Font, codepoint)].Value;
    }

    /// <summary>A green GUI box at the top left.</summary>
    private sealed class Swatch : Behaviour
    {
        private readonly GUIStyle _green = CreateStyle();

        /// <summary>
        /// Counts OnGUI calls, so the test can tell that one step ran the GUI pass exactly once.
        /// </summary>
        public int Frames { get; private set; }

        protected override void OnGUI()
        {
            GUI.Label(new Rect(0f, 0f, 20f, 20f), string.Empty, _green);
            Frames++;
        }

        private static GUIStyle CreateStyle()
        {
            var style = new GUIStyle();
            style.normal.background = Color.green;
            return style;
        }
    }
}
