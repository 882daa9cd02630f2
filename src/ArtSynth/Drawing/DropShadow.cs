using SkiaSharp;

namespace ArtSynth.Drawing;

/// <summary>The soft shadow that lifts an icon off what it is drawn on: the shape, blurred, a little below and to the right.</summary>
internal static class DropShadow
{
    public static void Draw(SKCanvas canvas, SKPath shape)
    {
        using var shadow = Paints.Fill(SKColors.Black.WithAlpha(110));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
        canvas.Save();
        canvas.Translate(1, 2);
        canvas.DrawPath(shape, shadow);
        canvas.Restore();
    }
}
