using ArtSynth.Drawing;
using SkiaSharp;

namespace ArtSynth.Interface;

/// <summary>The lobby's icons: light shapes with a soft drop shadow, on a clear square.</summary>
internal static class Icons
{
    public const int Size = 64;

    /// <summary>A head and shoulders.</summary>
    public static void DrawProfile(SKCanvas canvas)
    {
        using var builder = new SKPathBuilder();
        builder.AddCircle(32, 21, 12);
        builder.AddRoundRect(new SKRect(11, 37, 53, 70), 20, 20);
        using var path = builder.Detach();
        builder.AddRect(new SKRect(0, 0, Size, 56));
        using var clip = builder.Detach();
        using var figure = path.Op(clip, SKPathOp.Intersect);
        DrawShape(canvas, figure);
    }

    /// <summary>A cog with a hole.</summary>
    public static void DrawSettings(SKCanvas canvas)
    {
        using var cog = Shapes.Cog(32, 32, 26, 19, 8);
        using var builder = new SKPathBuilder();
        builder.AddCircle(32, 32, 8);
        using var hole = builder.Detach();
        using var shape = cog.Op(hole, SKPathOp.Difference);
        DrawShape(canvas, shape);
    }

    /// <summary>A sheet of rules: a page with a folded corner and lines of text.</summary>
    public static void DrawRules(SKCanvas canvas)
    {
        using var builder = new SKPathBuilder();
        builder.AddPoly([new(14, 6), new(40, 6), new(50, 16), new(50, 58), new(14, 58)], close: true);
        using var page = builder.Detach();
        foreach (var y in new[] { 22f, 31, 40, 49 })
        {
            builder.AddRect(new SKRect(20, y, y < 30 ? 36 : 44, y + 3));
        }
        using var lines = builder.Detach();
        using var shape = page.Op(lines, SKPathOp.Difference);
        DrawShape(canvas, shape);
    }

    private static void DrawShape(SKCanvas canvas, SKPath shape)
    {
        DropShadow.Draw(canvas, shape);
        using var fill = Paints.Fill(Palette.Parchment);
        canvas.DrawPath(shape, fill);
    }
}
