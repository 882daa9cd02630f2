using ArtSynth.Drawing;
using SkiaSharp;

namespace ArtSynth.Tiles;

/// <summary>
/// The ivory front every face is drawn on. Face images are opaque to their corners: a 3D tile maps
/// the whole image onto its top face, and a 2D hand draws it as it is.
/// </summary>
internal static class TileFace
{
    public const int Width = 64;
    public const int Height = 88;

    public static float CentreX => Width / 2f;

    public static float CentreY => Height / 2f;

    public static void DrawBlank(SKCanvas canvas)
    {
        using (var side = Paints.Fill(Palette.IvoryEdge))
        {
            canvas.DrawRect(0, 0, Width, Height, side);
        }
        using (var front = Paints.VerticalGradient(Palette.Ivory, Palette.IvoryShade, 0, Height))
        {
            canvas.DrawRoundRect(new SKRect(1, 1, Width - 1, Height - 1), 6, 6, front);
        }
        using var rim = Paints.Stroke(Palette.IvoryShade, 1);
        canvas.DrawRoundRect(new SKRect(3.5f, 3.5f, Width - 3.5f, Height - 3.5f), 4, 4, rim);
    }
}
