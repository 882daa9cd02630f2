/*
 * Draws the emote sprites with fixed coordinates on a 64-pixel square. All pairs each sprite name
 * with its painter, and the interface sheet turns those pairs into sprites. A face painter first
 * calls DrawFace for the shadowed disc, then lays eyes and mouth over it, so that order matters;
 * the thumbs-up builds its own shapes but shares DrawShadowed with the faces. Angles follow Skia:
 * degrees clockwise from the right, so 90 is the bottom and 270 the top.
 */
using ArtSynth.Drawing;
using SkiaSharp;

namespace ArtSynth.Interface;

/// <summary>
/// The quick chat's emotes: a round golden face (or a fist) with a dark rim on a clear square,
/// each told apart by its eyes and mouth, readable at half size over a seat's plate.
/// </summary>
internal static class Emotes
{
    /// <summary>
    /// The features are placed in absolute pixels, so changing this moves the disc but not the
    /// eyes, mouths or hand.
    /// </summary>
    public const int Size = 64;

    private const float Middle = Size / 2f;

    /// <summary>The sprite names and painters, in the order of the protocol's emotes.</summary>
    public static IReadOnlyList<(string Name, Action<SKCanvas> Draw)> All { get; } =
    [
        ("emote_smile", DrawSmile),
        ("emote_laugh", DrawLaugh),
        ("emote_surprise", DrawSurprise),
        ("emote_cry", DrawCry),
        ("emote_thumbs_up", DrawThumbsUp),
    ];

    /// <summary>
    /// Static fields initialise in textual order, so these are set after All; that works because
    /// All only stores the painters and does not run them.
    /// </summary>
    private static readonly SKColor _face = new(0xF6, 0xC8, 0x3C);
    private static readonly SKColor _rim = new(0x8A, 0x55, 0x10);
    private static readonly SKColor _tear = new(0x4A, 0x9A, 0xE0);

    private static void DrawSmile(SKCanvas canvas)
    {
        DrawFace(canvas);
        DrawDotEyes(canvas);
        using var mouth = Line();
        // Sweeps from 20° to 160° through the bottom of the oval, which curves the mouth up at its
        // ends.
        canvas.DrawArc(new SKRect(19, 24, 45, 46), 20, 140, false, mouth);
    }

    private static void DrawLaugh(SKCanvas canvas)
    {
        DrawFace(canvas);
        DrawEyeArcs(canvas, 200);
        using var builder = new SKPathBuilder();
        builder.MoveTo(17, 36);
        builder.LineTo(47, 36);
        // The half circle runs from (47, 37) through (32, 52) to (17, 37); short joins link it to
        // the straight upper lip at y = 36.
        builder.ArcTo(new SKRect(17, 22, 47, 52), 0, 180, false);
        builder.Close();
        using var mouth = builder.Detach();
        using (var dark = Paints.Fill(new SKColor(0x6A, 0x1C, 0x1C)))
        {
            canvas.DrawPath(mouth, dark);
        }
        using var teeth = Paints.Fill(Palette.White);
        // Must follow the dark mouth, which would otherwise cover the teeth.
        canvas.DrawRect(new SKRect(20, 36, 44, 40), teeth);
    }

    private static void DrawSurprise(SKCanvas canvas)
    {
        DrawFace(canvas);
        using (var whites = Paints.Fill(Palette.White))
        {
            canvas.DrawCircle(24, 26, 6, whites);
            canvas.DrawCircle(40, 26, 6, whites);
        }
        using var ink = Paints.Fill(Palette.Charcoal);
        // Pupils of radius 3 over whites of radius 6 leave a 3-pixel white ring.
        canvas.DrawCircle(24, 26, 3, ink);
        canvas.DrawCircle(40, 26, 3, ink);
        canvas.DrawOval(new SKRect(26, 37, 38, 51), ink);
    }

    private static void DrawCry(SKCanvas canvas)
    {
        DrawFace(canvas);
        DrawEyeArcs(canvas, 20);
        using (var mouth = Line())
        {
            // Sweeps from 200° to 340° through the top of the oval, the reverse of the smile.
            canvas.DrawArc(new SKRect(21, 40, 43, 56), 200, 140, false, mouth);
        }
        using var tears = Paints.Fill(_tear);
        foreach (var x in new[] { 20f, 44 })
        {
            using var builder = new SKPathBuilder();
            // For x = 20 the drop runs from its tip at (20, 30), level with the bottom of the
            // eye's oval, to (23.5, 39), round the underside to (16.5, 39) and back.
            builder.MoveTo(x, 30);
            builder.LineTo(x + 3.5f, 39);
            builder.ArcTo(new SKRect(x - 3.5f, 35.5f, x + 3.5f, 42.5f), 0, 180, false);
            builder.Close();
            using var drop = builder.Detach();
            canvas.DrawPath(drop, tears);
        }
    }

    /// <summary>A fist with the thumb raised, in the faces' gold.</summary>
    private static void DrawThumbsUp(SKCanvas canvas)
    {
        using var builder = new SKPathBuilder();
        builder.AddRoundRect(new SKRect(16, 28, 48, 56), 7, 7);
        // The thumb overlaps the fist between y = 28 and 34, so the fill joins them, while the rim
        // still traces both outlines.
        builder.AddRoundRect(new SKRect(22, 6, 34, 34), 6, 6);
        using var hand = builder.Detach();
        using var cuff = new SKPathBuilder();
        cuff.AddRoundRect(new SKRect(6, 30, 16, 56), 3, 3);
        using var sleeve = cuff.Detach();
        DrawShadowed(canvas, hand, _face);
        DrawShadowed(canvas, sleeve, Palette.Blue);
        using var lines = Paints.Stroke(_rim, 2);
        lines.StrokeCap = SKStrokeCap.Round;
        foreach (var y in new[] { 37f, 44, 51 })
        {
            canvas.DrawLine(36, y, 46, y, lines);
        }
    }

    private static void DrawFace(SKCanvas canvas)
    {
        using var builder = new SKPathBuilder();
        // Radius 27 leaves 5 pixels around the disc for the rim, the offset shadow and its blur.
        builder.AddCircle(Middle, Middle, 27);
        using var face = builder.Detach();
        DrawShadowed(canvas, face, _face);
    }

    /// <summary>Closed eyes as arcs from <paramref name="start"/> degrees: 200 bends them up (laughing), 20 down (crying).</summary>
    private static void DrawEyeArcs(SKCanvas canvas, float start)
    {
        using var eyes = Line();
        canvas.DrawArc(new SKRect(17, 20, 29, 30), start, 140, false, eyes);
        canvas.DrawArc(new SKRect(35, 20, 47, 30), start, 140, false, eyes);
    }

    /// <summary>The ink of eyes and mouths drawn as lines.</summary>
    private static SKPaint Line()
    {
        // The caller disposes this paint. Its round caps extend a stroke by 1.75 pixels at each
        // end.
        var line = Paints.Stroke(Palette.Charcoal, 3.5f);
        line.StrokeCap = SKStrokeCap.Round;
        return line;
    }

    private static void DrawDotEyes(SKCanvas canvas)
    {
        using var ink = Paints.Fill(Palette.Charcoal);
        canvas.DrawOval(new SKRect(20, 19, 27, 29), ink);
        canvas.DrawOval(new SKRect(37, 19, 44, 29), ink);
    }

    private static void DrawShadowed(SKCanvas canvas, SKPath shape, SKColor color)
    {
        // The shadow goes first so that the opaque fill hides all but its offset edge; the rim
        // comes last, half of its width inside the shape.
        DropShadow.Draw(canvas, shape);
        using (var fill = Paints.Fill(color))
        {
            canvas.DrawPath(shape, fill);
        }
        using var rim = Paints.Stroke(_rim, 2);
        canvas.DrawPath(shape, rim);
    }
}
