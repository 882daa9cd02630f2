using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Testing;
using Color = Engine.Mathematics.Color;
using Image = Engine.CanvasUI.Image;
using Material = Engine.Rendering.Material;
using Shader = Engine.Rendering.Shader;
using Texture2D = Engine.Rendering.Texture2D;

namespace Desktop.Tests.Window;

/// <summary>
/// The flow-light shader of the game's resources ("UI/FlowLight.shader") on a canvas image in the
/// real window: a 100 × 40 picture in the middle of a 160 × 120 screen, its sprite the middle of a
/// larger texture, the band upright (no slant) and white at full power.
/// </summary>
[Collection(WindowTests.Name)]
public sealed class FlowLightRenderingTests
{
    private const int Width = 160;
    private const int Height = 120;

    private static readonly Color _paint = new(0.3f, 0.3f, 0.3f);

    /// <summary>The band's centre is at <c>_MoveSpeed × 0.1 × _MoveTime − reach</c> of the picture's width, reach = √_LargeWidth + _Lengthlitandlar.</summary>
    private static float TimeWithBandAt(float share) => (share + MathF.Sqrt(0.003f) + 0.1f) / 0.5f;

    [Theory]
    [InlineData(0.25f, 55, 105)]
    [InlineData(0.75f, 105, 55)]
    public void The_band_lights_the_picture_where_the_time_puts_it_and_nowhere_else(float share, int litX, int darkX)
    {
        using var engine = new WindowedEngine(Width, Height);
        var eye = new SceneObject("Camera").AddComponent<Camera>();
        eye.backgroundColor = Color.black;
        var image = Picture(new SceneObject("Canvas").AddComponent<Canvas>());
        var material = new Material(FlowLight()) { mainTexture = image.sprite!.texture };
        material.SetColor("_FlowlightColor", Color.white);
        material.SetFloat("_Power", 1f);
        material.SetFloat("_MoveSpeed", 5f);
        material.SetFloat("_LargeWidth", 0.003f);
        material.SetFloat("_LittleWidth", 0.0003f);
        material.SetFloat("_Lengthlitandlar", 0.1f);
        material.SetFloat("_SkewRadio", 0f);
        material.SetFloat("_MoveTime", TimeWithBandAt(share));
        // The sprite's rectangle (16, 8, 32, 16) in the 64 × 32 texture.
        material.SetFloat("_WidthRate", 0.5f);
        material.SetFloat("_HeightRate", 0.5f);
        material.SetFloat("_XOffset", 0.25f);
        material.SetFloat("_YOffset", 0.25f);
        image.material = material;

        var frame = engine.StepAndCapture();

        Assert.True(frame.GetPixel(litX, Height / 2).r > 0.9f, $"the band is not at x {litX}: {frame.GetPixel(litX, Height / 2)}");
        AssertNear(_paint, frame.GetPixel(darkX, Height / 2));
        // Across the whole height of the picture (upright), and not beyond it.
        Assert.True(frame.GetPixel(litX, 42).r > 0.9f);
        Assert.True(frame.GetPixel(litX, 77).r > 0.9f);
        AssertNear(Color.black, frame.GetPixel(litX, 36));
        AssertNear(Color.black, frame.GetPixel(litX, 84));
    }

    /// <summary>A picture painted grey, the middle of a blue texture, as a 100 × 40 image in the middle of the screen.</summary>
    private static Image Picture(Canvas canvas)
    {
        var texture = new Texture2D(64, 32);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                texture.SetPixel(x, y, x is >= 16 and < 48 && y is >= 8 and < 24 ? _paint : Color.blue);
            }
        }
        texture.Apply();
        var image = new SceneObject("Picture").AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        var rect = image.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(100f, 40f);
        image.sprite = Sprite.Create(texture, new Rect(16f, 8f, 32f, 16f), new Vector2(0.5f, 0.5f));
        return image;
    }

    private static Shader FlowLight()
    {
        var path = Path.Combine(ContentScripts.RepositoryRoot(), "content", "bundles", "UI", "FlowLight.shader");
        var description = ShaderDescription.Parse(File.ReadAllBytes(path), path);
        return Shader.Create(description.Name, description.RenderQueue, description.VertexSource, description.FragmentSource);
    }

    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(
            MathF.Abs(expected.r - actual.r) <= 0.04f && MathF.Abs(expected.g - actual.g) <= 0.04f && MathF.Abs(expected.b - actual.b) <= 0.04f,
            $"expected {expected}, found {actual}");
}
