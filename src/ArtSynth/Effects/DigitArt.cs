using ArtSynth.Drawing;
using ArtSynth.Sprites;
using SkiaSharp;

namespace ArtSynth.Effects;

/// <summary>
/// The pictures of sprite text: the digits 0–9 and the plus and minus signs as gold segments with
/// a dark rim (seven-segment shapes, so each is crisp at any size), each a texture of its own
/// named "digit_" + its character's name.
/// </summary>
internal static class DigitArt
{
    public const int Width = 28;
    public const int Height = 40;

    /// <summary>The characters in the order of <see cref="Textures"/>, as sprite text patterns name them.</summary>
    public const string Characters = "0123456789+-";

    // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
    private static readonly string[] _segments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    public static IReadOnlyList<SpriteArt> Textures { get; } =
    [
        .. Characters.Select(c => new SpriteArt(NameOf(c), Width, Height, canvas => Draw(canvas, c))),
    ];

    public static string NameOf(char c) => "digit_" + c switch
    {
        '+' => "plus",
        '-' => "minus",
        _ => c.ToString(),
    };

    private static void Draw(SKCanvas canvas, char c)
    {
        if (c == '1')
        {
            // Its two segments stand at the right edge of the cell; in the middle they read better beside a sign.
            canvas.Translate(-8, 0);
        }
        var strokes = c switch
        {
            '+' => [Line(6, 20, 22, 20), Line(14, 12, 14, 28)],
            '-' => new[] { Line(6, 20, 22, 20) },
            _ => _segments[c - '0'].Select(Segment).ToArray(),
        };
        using (var rim = Paints.Stroke(Palette.Lacquer, 7))
        {
            rim.StrokeCap = SKStrokeCap.Round;
            foreach (var (x0, y0, x1, y1) in strokes)
            {
                canvas.DrawLine(x0, y0, x1, y1, rim);
            }
        }
        using var face = Paints.Stroke(Palette.Gold, 4);
        face.StrokeCap = SKStrokeCap.Round;
        foreach (var (x0, y0, x1, y1) in strokes)
        {
            canvas.DrawLine(x0, y0, x1, y1, face);
        }
    }

    private static (float, float, float, float) Line(float x0, float y0, float x1, float y1) => (x0, y0, x1, y1);

    private static (float, float, float, float) Segment(char segment) => segment switch
    {
        'a' => Line(8, 5, 20, 5),
        'b' => Line(22, 7, 22, 18),
        'c' => Line(22, 22, 22, 33),
        'd' => Line(8, 35, 20, 35),
        'e' => Line(6, 22, 6, 33),
        'f' => Line(6, 7, 6, 18),
        _ => Line(8, 20, 20, 20),
    };
}
