/*
 * Paints the coins for a dots value onto a tile face, in the face's 64 x 88 coordinates. Draw
 * takes the coins from a static table, paints each with DrawCoin, and adds a ring of pips when the
 * value is 1.
 */
using ArtSynth.Drawing;
using SkiaSharp;

namespace ArtSynth.Tiles;

/// <summary>Dots: one to nine coins (a coloured disc, a white ring, a coloured centre) in the usual patterns.</summary>
internal static class DotFace
{
    private readonly record struct Coin(float X, float Y, float Radius, SKColor Color);

    private static readonly SKColor _r = Palette.Red;
    private static readonly SKColor _g = Palette.Green;
    private static readonly SKColor _b = Palette.Blue;

    /// <summary>
    /// Indexed by value - 1, so entry n holds n + 1 coins. The colour fields must stay above it,
    /// since static initialisers run in textual order. Each grid lists one colour per cell, such as
    /// 2 x 4 = 8 for the eight.
    /// </summary>
    private static readonly Coin[][] _layouts =
    [
        [new(32, 44, 21, _r)],
        [new(32, 25, 13, _g), new(32, 63, 13, _b)],
        [new(16, 20, 10, _b), new(32, 44, 10, _r), new(48, 68, 10, _g)],
        [.. Grid([20, 44], [27, 61], 10, _b, _g, _g, _b)],
        [.. Grid([18, 46], [21, 67], 9, _b, _g, _g, _b), new(32, 44, 9, _r)],
        [.. Grid([20, 44], [19, 44, 69], 9, _g, _g, _r, _r, _r, _r)],
        [new(14, 15, 8, _g), new(32, 26, 8, _g), new(50, 37, 8, _g), .. Grid([20, 44], [56, 75], 8, _r, _r, _r, _r)],
        [.. Grid([20, 44], [15, 34.3f, 53.7f, 73], 8, _b, _b, _b, _b, _b, _b, _b, _b)],
        [.. Grid([15, 32, 49], [20, 44, 68], 8, _b, _b, _b, _r, _r, _r, _g, _g, _g)],
    ];

    /// <summary>
    /// Takes values 1 to 9; others fall outside the table and throw.
    /// </summary>
    public static void Draw(SKCanvas canvas, int value)
    {
        foreach (var coin in _layouts[value - 1])
        {
            DrawCoin(canvas, coin);
        }
        if (value == 1)
        {
            // The one of dots is a single large coin: a ring of small pips makes it read as ornate rather than empty.
            using var pip = Paints.Fill(Palette.Green);
            for (var i = 0; i < 12; i++)
            {
                // Twelve steps of 30 degrees. The pips reach from 22.8 to 27.2 from the centre,
                // just outside the coin's radius of 21 and within the face's half width of 32.
                var angle = i * MathF.PI / 6;
                canvas.DrawCircle(32 + (MathF.Cos(angle) * 25), 44 + (MathF.Sin(angle) * 25), 2.2f, pip);
            }
        }
    }

    private static void DrawCoin(SKCanvas canvas, Coin coin)
    {
        using var color = Paints.Fill(coin.Color);
        using var white = Paints.Fill(Palette.Ivory);
        // Painted from largest to smallest, each disc leaving a ring of the one beneath: radius 10
        // gives 10, 7.2, 5 and 1.6. Another order would hide the smaller discs.
        canvas.DrawCircle(coin.X, coin.Y, coin.Radius, color);
        canvas.DrawCircle(coin.X, coin.Y, coin.Radius * 0.72f, white);
        canvas.DrawCircle(coin.X, coin.Y, coin.Radius * 0.5f, color);
        canvas.DrawCircle(coin.X, coin.Y, coin.Radius * 0.16f, white);
    }

    private static IEnumerable<Coin> Grid(float[] columns, float[] rows, float radius, params SKColor[] colors) =>
        Layout.Grid(columns, rows, (x, y, color) => new Coin(x, y, radius, color), colors);
}
