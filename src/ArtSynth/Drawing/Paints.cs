using SkiaSharp;

namespace ArtSynth.Drawing;

/// <summary>Anti-aliased paints; the caller disposes them.</summary>
internal static class Paints
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>A fill that runs from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1, constant across.</summary>
    public static SKPaint VerticalGradient(SKColor top, SKColor bottom, float y0, float y1) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp),
    };
}
