using System.Numerics;
using Engine.CanvasUI;
using Engine.Core;
using Engine.Rendering;
using Mirel.SceneFx;
using Testing;
using Color = Engine.Mathematics.Color;
using Rect = Engine.Gui.Rect;

namespace Bench;

/// <summary>
/// The scene effects of the game's table added to the tile table: the tiles' drop shadows (a
/// shadow canvas lying on the table, one soft image per tile), a canvas image swept by the
/// flow-light shader of the game's resources (as big as the lobby's quick-match button), and an
/// effect of particles and a growing flash replayed through <see cref="FxReplayHelp"/> every
/// <see cref="ReplayFrames"/> frames, as the win effect is.
/// </summary>
internal sealed class TableEffects
{
    public const int ReplayFrames = 60;

    private int _frame;

    private TableEffects(ShadowCanvas shadows, SceneObject effect)
    {
        Shadows = shadows;
        Effect = effect;
    }

    public ShadowCanvas Shadows { get; }

    public SceneObject Effect { get; }

    /// <summary>Adds the effects to <paramref name="table"/>, the flow light drawn with <paramref name="flowLight"/>.</summary>
    public static TableEffects Build(TileTable table, Shader flowLight)
    {
        var tiles = new SceneObject("Tiles");
        foreach (var tile in table.Tiles)
        {
            tile.Transform.SetParent(tiles.Transform, true);
        }
        BuildFlowLight(flowLight);
        return new TableEffects(BuildShadows(tiles), BuildEffect());
    }

    /// <summary>Each frame: replays the effect when due; with <paramref name="tilesMoved"/> marks the shadows dirty, as the board does while tiles glide.</summary>
    public void BeforeFrame(bool tilesMoved)
    {
        if (++_frame % ReplayFrames == 0)
        {
            Effect.SetActive(false);
            Effect.SetActive(true);
        }
        if (tilesMoved)
        {
            Shadows.MakeShadowsDirty();
        }
    }

    private static ShadowCanvas BuildShadows(SceneObject tiles)
    {
        var canvasObject = new SceneObject("Shadow Canvas");
        canvasObject.Transform.Position = new Vector3(0f, 0.004f, 0f);
        canvasObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var template = new SceneObject("Shadow");
        template.SetActive(false);
        template.Transform.SetParent(canvasObject.Transform, false);
        var image = template.AddComponent<Image>();
        image.sprite = Sprite.Create(SoftShadow());
        image.color = new Color(0f, 0f, 0f, 0.7f);
        var shadows = new SceneObject("Shadows").AddComponent<ShadowCanvas>();
        shadows.epsilon = 0.02f;
        shadows.calcuHeight = 0.02f;
        shadows.shadowExtents = new Vector2(0.9f, 0.9f);
        shadows.target = tiles;
        shadows.canvas = canvas;
        shadows.shadowTemplate = image;
        shadows.MakeShadowsDirty();
        return shadows;
    }

    /// <summary>White, solid in the middle, fading out towards the edges.</summary>
    private static Texture2D SoftShadow()
    {
        const int size = 64;
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(edge / 16f, 0f, 1f)));
            }
        }
        texture.Apply();
        return texture;
    }

    private static SceneObject BuildEffect()
    {
        var flashMesh = PrimitiveMeshes.Quad(new Vector2(1f, 1f));
        var glow = new Material(Shader.UnlitTransparent) { color = new Color(1f, 0.9f, 0.4f, 0.6f) };
        var effect = new SceneObject("Win Effect");
        effect.SetActive(false);
        effect.Transform.Position = new Vector3(0f, 1f, -2f);

        var flash = new SceneObject("Flash");
        flash.Transform.SetParent(effect.Transform, false);
        flash.AddComponent<MeshFilter>().sharedMesh = flashMesh;
        flash.AddComponent<MeshRenderer>().sharedMaterial = glow;
        var grow = flash.AddComponent<FxCurveAnimation>();
        grow.fromScale = new Vector3(0.2f, 0.2f, 0.2f);
        grow.toScale = new Vector3(3f, 3f, 3f);
        grow.duration = 0.5f;

        var spark = new SceneObject("Spark");
        spark.SetActive(false);
        spark.Transform.SetParent(effect.Transform, false);
        spark.Transform.LocalScale = new Vector3(0.15f, 0.15f, 0.15f);
        spark.AddComponent<MeshFilter>().sharedMesh = flashMesh;
        spark.AddComponent<MeshRenderer>().sharedMaterial = glow;
        var sparks = new SceneObject("Sparks");
        sparks.Transform.SetParent(effect.Transform, false);
        var particles = sparks.AddComponent<FxParticles>();
        particles.particle = spark;
        particles.rate = 60f;
        particles.duration = 0.6f;
        particles.startLifetime = 0.4f;
        particles.startSpeed = 3f;

        effect.AddComponent<FxReplayHelp>();
        effect.SetActive(true);
        return effect;
    }

    /// <summary>A canvas image of 360 × 80 pixels over the screen, its picture a rectangle of a larger texture, swept by the flow light.</summary>
    private static void BuildFlowLight(Shader flowLight)
    {
        var canvas = new SceneObject("Button Canvas").AddComponent<Canvas>();
        var texture = new Texture2D(256, 128);
        for (var i = 0; i < 256 * 128; i++)
        {
            texture.SetPixel(i % 256, i / 256, new Color(0.85f, 0.58f, 0.17f, 1f));
        }
        texture.Apply();
        var button = new SceneObject("Quick Match");
        button.SetActive(false);
        button.Transform.SetParent(canvas.Transform, false);
        var image = button.AddComponent<Image>();
        image.sprite = Sprite.Create(texture, new Rect(64f, 32f, 96f, 48f), new Vector2(0.5f, 0.5f));
        image.rectTransform.sizeDelta = new Vector2(360f, 80f);
        button.AddComponent<SetFlowTexMaterial>().shader = flowLight;
        button.SetActive(true);
    }
}
