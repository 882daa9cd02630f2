/*
 * Renders one frame of a small scene in a real window and compares single pixels with colours
 * worked out from the layout. Scene sets up the camera and the red quad, Image adds a coloured
 * rectangle to a canvas, and StepAndCapture returns the picture to sample. Pixels count from the
 * lower left corner, y up. One test covers a canvas laid over the screen, the other canvases that
 * share depth with the scene.
 */
using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Color = Engine.Mathematics.Color;
using Image = Engine.CanvasUI.Image;
using Material = Engine.Rendering.Material;
using Shader = Engine.Rendering.Shader;
using Texture2D = Engine.Rendering.Texture2D;

namespace Desktop.Tests.Window;

/// <summary>Canvas UI drawn by the raylib backend over (and into) a scene: a red quad in the middle of a grey view.</summary>
[Collection(WindowTests.Name)]
public sealed class CanvasRenderingTests
{
    private const int Width = 160;
    private const int Height = 120;

    private static readonly Color _grey = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// The camera stands at z -5 and the quad, 1.5 units wide, at z 0. The camera is returned for
    /// tests that attach a canvas to it or project points.
    /// </summary>
    private static Camera Scene()
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -5f);
        var camera = eye.AddComponent<Camera>();
        camera.backgroundColor = _grey;
        var quad = new SceneObject("Quad");
        quad.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Quad(new Vector2(1.5f, 1.5f));
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.UnlitColor) { color = Color.red };
        return camera;
    }

    private static Image Image(Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var image = new SceneObject("Image").AddComponent<Image>();
        image.Transform.SetParent(parent, false);
        var rect = image.rectTransform;
        // With both anchors on one point the rectangle does not stretch with its parent, so
        // sizeDelta is its full size.
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        image.color = color;
        return image;
    }

    /// <summary>
    /// The tolerance of 0.04 is about ten steps of an 8-bit channel, which leaves room for rounding
    /// in blending. Alpha is not compared.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance = 0.04f) =>
        Assert.True(
            MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance && MathF.Abs(expected.b - actual.b) <= tolerance,
            $"expected {expected}, found {actual}");

    [Fact]
    public void An_overlay_canvas_draws_its_images_over_the_scene_in_screen_pixels()
    {
        using var engine = new WindowedEngine(Width, Height);
        Scene();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Image(canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(4f, 4f), new Vector2(20f, 16f), Color.green);
        Image(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16f, 16f), new Color(0f, 0f, 1f, 0.5f));
        // The left (cyan) half of a texture whose right half is magenta, at the upper right corner.
        var texture = new Texture2D(4, 4);
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                texture.SetPixel(x, y, x < 2 ? new Color(0f, 1f, 1f) : new Color(1f, 0f, 1f));
            }
        }
        texture.Apply();
        // Anchor and pivot are both the upper right corner, so the negative position moves the
        // image inward: it covers x 126 to 156 and y 96 to 116.
        var picture = Image(canvas.Transform, Vector2.One, Vector2.One, new Vector2(-4f, -4f), new Vector2(30f, 20f), Color.white);
        // The sprite takes only texture columns 0 and 1, so magenta in the picture would mean that
        // its rectangle was ignored.
        picture.sprite = Sprite.Create(texture, new Rect(0f, 0f, 2f, 4f), new Vector2(0.5f, 0.5f));

        var frame = engine.StepAndCapture();

        AssertNear(Color.green, frame.GetPixel(10, 10));
        // The image starts at 4,4 and is 20 × 16, so 23,19 is its last pixel; 25,21 below lies
        // just outside.
        AssertNear(Color.green, frame.GetPixel(23, 19));
        AssertNear(_grey, frame.GetPixel(25, 21));
        // Half-transparent blue over the red quad (about 30 pixels wide).
        AssertNear(new Color(0.5f, 0f, 0.5f), frame.GetPixel(Width / 2, Height / 2));
        // Outside the veil the quad shows as it is, and outside the quad the background.
        AssertNear(Color.red, frame.GetPixel((Width / 2) + 12, Height / 2));
        AssertNear(_grey, frame.GetPixel(Width / 2, 5));
        // This is 141,106, the middle of the picture. The next sample, at 158,118, falls in the
        // 4-pixel margin beyond it.
        AssertNear(new Color(0f, 1f, 1f), frame.GetPixel(Width - 19, Height - 14));
        AssertNear(_grey, frame.GetPixel(Width - 2, Height - 2));
    }

    [Fact]
    public void Camera_and_world_canvases_are_drawn_in_the_pass_and_hidden_behind_nearer_geometry()
    {
        using var engine = new WindowedEngine(Width, Height);
        var camera = Scene();
        var front = new SceneObject("Front").AddComponent<Canvas>();
        front.renderMode = RenderMode.ScreenSpaceCamera;
        front.worldCamera = camera;
        // Two units before the camera is z -3, nearer than the quad.
        front.planeDistance = 2f;
        Image(front.Transform, Vector2.Zero, Vector2.Zero, new Vector2(4f, 4f), new Vector2(20f, 16f), Color.green);
        // A world canvas behind the quad (which stands at z 0), larger than it.
        var behind = new SceneObject("Behind").AddComponent<Canvas>();
        behind.renderMode = RenderMode.WorldSpace;
        behind.Transform.Position = new Vector3(0f, 0f, 1f);
        // In world space sizes are in world units, so this wall reaches 1.5 each way while the
        // quad reaches 0.75.
        Image(behind.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3f, 3f), Color.blue);

        var frame = engine.StepAndCapture();

        AssertNear(Color.green, frame.GetPixel(10, 10));
        // The wall also covers this point, so red here shows that depth decides and not the order
        // of drawing.
        AssertNear(Color.red, frame.GetPixel(Width / 2, Height / 2));
        // Where the quad does not cover it, the wall shows.
        var edge = camera.WorldToScreenPoint(new Vector3(1.2f, 0f, 1f));
        // Seen from z -5, the quad's edge at 0.75 hides the wall out to 0.75 × 6 / 5 = 0.9, so x
        // 1.2 is clear of the quad and still on the wall.
        AssertNear(Color.blue, frame.GetPixel((int)edge.X, (int)edge.Y));
    }
}
