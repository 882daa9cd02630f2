using ArtSynth.Drawing;
using SkiaSharp;

namespace ArtSynth.Tiles;

/// <summary>Honours: the winds 東 南 西 北 in ink, the red dragon 中, the green dragon 發, and the white dragon as an empty blue frame.</summary>
internal static class HonourFace
{
    public const string Characters = "東南西北中發";

    private const int WhiteDragon = 7;

    public static void Draw(SKCanvas canvas, Glyphs glyphs, int value)
    {
        if (value == WhiteDragon)
        {
            DrawFrame(canvas);
            return;
        }
        var color = value switch
        {
            5 => Palette.Red,
            6 => Palette.Green,
            _ => Palette.Ink,
        };
        glyphs.DrawCentred(canvas, Characters[value - 1].ToString(), TileFace.CentreX, TileFace.CentreY, 46, color, bold: true);
    }

    private static void DrawFrame(SKCanvas canvas)
    {
        using (var outer = Paints.Stroke(Palette.Blue, 4))
        {
            canvas.DrawRoundRect(new SKRect(13, 16, TileFace.Width - 13, TileFace.Height - 16), 3, 3, outer);
        }
        using var inner = Paints.Stroke(Palette.Blue, 1.5f);
        canvas.DrawRoundRect(new SKRect(19, 22, TileFace.Width - 19, TileFace.Height - 22), 2, 2, inner);
    }
}
