/*
 * Paints the two win effect textures on clear 64-pixel squares, exposing them as SpriteArt entries
 * whose draw methods run when a sprite is rendered. Both pictures are centred on the square and
 * fade out towards its edge.
 */
using ArtSynth.Drawing;
using ArtSynth.Sprites;
using SkiaSharp;

namespace ArtSynth.Effects;

/// <summary>The win effect's pictures, each a texture of its own: a glowing gold ring and a soft spark.</summary>
internal static class EffectArt
{
    public const int Size = 64;

    public static IReadOnlyList<SpriteArt> Textures { get; } =
    [
        new SpriteArt("fx_ring", Size, Size, DrawRing),
        new SpriteArt("fx_spark", Size, Size, DrawSpark),
    ];

    private static void DrawRing(SKCanvas canvas)
    {
        const float centre = Size / 2f;
        using (var glow = Paints.Stroke(Palette.Gold.WithAlpha(90), 10))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            // The 10-pixel stroke reaches radius 29, which leaves 3 pixels before the edge for the
            // blur to fade in.
            canvas.DrawCircle(centre, centre, 24, glow);
        }
        using var ring = Paints.Stroke(Palette.White.WithAlpha(230), 3);
        canvas.DrawCircle(centre, centre, 24, ring);
    }

    private static void DrawSpark(SKCanvas canvas)
    {
        const float centre = Size / 2f;
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(centre, centre), centre,
                [Palette.White, Palette.Gold.WithAlpha(200), Palette.Gold.WithAlpha(0)], [0f, 0.3f, 1f], SKShaderTileMode.Clamp),
        };
        canvas.DrawCircle(centre, centre, centre, paint);
    }
}
