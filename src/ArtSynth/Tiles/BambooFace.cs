/*
 * Paints the bamboo pattern for a value onto a tile face, in the face's 64 x 88 coordinates. Draw
 * looks up the sticks for the value in a static table and paints them one by one with DrawStick;
 * value 1 goes to DrawStalk instead, which combines leaves, one large stick and a band.
 */
using ArtSynth.Drawing;
using SkiaSharp;

namespace ArtSynth.Tiles;

/// <summary>Bamboo: two to nine jointed sticks in the usual patterns; the one of bamboo is a single stalk with leaves.</summary>
internal static class BambooFace
{
    /// <summary>
    /// X and Y are the centre of the stick, not its corner.
    /// </summary>
    private readonly record struct Stick(float X, float Y, float Width, float Height, SKColor Color);

    private static readonly SKColor _g = Palette.Green;
    private static readonly SKColor _r = Palette.Red;
    private static readonly SKColor _b = Palette.Blue;

    /// <summary>
    /// Indexed by value - 1; the first entry is empty because Draw handles value 1 itself, and it
    /// keeps the others in place. The colour fields must stay above this table: static initialisers
    /// run in textual order, and colours not yet set would be transparent.
    /// </summary>
    private static readonly Stick[][] _layouts =
    [
        [],
        [new(32, 25, 9, 30, _g), new(32, 63, 9, 30, _b)],
        [new(32, 25, 9, 30, _g), new(20, 63, 9, 30, _b), new(44, 63, 9, 30, _b)],
        [.. Grid([20, 44], [25, 63], 9, 30, _b, _g, _g, _b)],
        [.. Grid([16, 48], [24, 64], 8, 28, _g, _b, _b, _g), new(32, 44, 8, 28, _r)],
        [.. Grid([16, 32, 48], [25, 63], 8, 30, _g, _g, _g, _b, _b, _b)],
        [new(32, 17, 8, 20, _r), .. Grid([16, 32, 48], [44, 70], 8, 22, _g, _b, _g, _g, _b, _g)],
        [.. Grid([11, 25, 39, 53], [25, 63], 7, 30, _g, _b, _b, _g, _g, _b, _b, _g)],
        [.. Grid([16, 32, 48], [18, 44, 70], 8, 22, _g, _r, _b, _g, _r, _b, _g, _r, _b)],
    ];

    /// <summary>
    /// Takes values 1 to 9; others fall outside the table and throw.
    /// </summary>
    public static void Draw(SKCanvas canvas, int value)
    {
        if (value == 1)
        {
            DrawStalk(canvas);
            return;
        }
        foreach (var stick in _layouts[value - 1])
        {
            DrawStick(canvas, stick);
        }
    }

    /// <summary>A rounded stick with a joint at both ends and in the middle, lit along its left side.</summary>
    private static void DrawStick(SKCanvas canvas, Stick stick)
    {
        var body = SKRect.Create(stick.X - (stick.Width / 2), stick.Y - (stick.Height / 2), stick.Width, stick.Height);
        using (var fill = Paints.Fill(stick.Color))
        {
            canvas.DrawRoundRect(body, stick.Width / 2, stick.Width / 3, fill);
        }
        using (var light = Paints.Fill(Palette.Ivory.WithAlpha(110)))
        {
            canvas.DrawRect(SKRect.Create(body.Left + (stick.Width * 0.22f), body.Top + 2, stick.Width * 0.18f, stick.Height - 4), light);
        }
        using var joint = Paints.Fill(Palette.GreenDark);
        // The outer joints are inset by half their height of 3, so they end flush with the stick:
        // one spanning 10 to 40 gets joints centred at 11.5, 25 and 38.5.
        foreach (var y in new[] { body.Top + 1.5f, body.MidY, body.Bottom - 1.5f })
        {
            canvas.DrawRoundRect(SKRect.Create(body.Left - 1, y - 1.5f, stick.Width + 2, 3), 1.5f, 1.5f, joint);
        }
    }

    /// <summary>The one of bamboo: a tall stalk with a red band and two leaves.</summary>
    private static void DrawStalk(SKCanvas canvas)
    {
        // The leaves come first so that the stalk covers their inner ends.
        DrawLeaf(canvas, 32, 34, -40);
        DrawLeaf(canvas, 32, 54, 40);
        DrawStick(canvas, new Stick(32, 44, 12, 66, Palette.Green));
        using var band = Paints.Fill(Palette.Red);
        // Covers the stalk's middle joint, which is also 14 wide (12 + 2) and centred on (32, 44).
        canvas.DrawRect(SKRect.Create(25, 41, 14, 6), band);
    }

    private static void DrawLeaf(SKCanvas canvas, float x, float y, float degrees)
    {
        canvas.Save();
        canvas.Translate(x, y);
        canvas.RotateDegrees(degrees);
        // A negative angle puts the leaf on the left. Either way it slopes down and outwards: at
        // 40 degrees its centre lies about 8 across and 7 below the attachment point.
        var side = degrees < 0 ? -1 : 1;
        using var leaf = Paints.Fill(Palette.JadeLight);
        canvas.DrawOval(new SKPoint(side * 11, 0), new SKSize(10, 4), leaf);
        canvas.Restore();
    }

    private static IEnumerable<Stick> Grid(float[] columns, float[] rows, float width, float height, params SKColor[] colors) =>
        Layout.Grid(columns, rows, (x, y, color) => new Stick(x, y, width, height, color), colors);
}
