using ArtSynth.Drawing;
using ArtSynth.Sprites;
using SkiaSharp;

namespace ArtSynth.Table;

/// <summary>
/// The table's art: the felt cloth, a texture of its own that tiles in both directions (the table
/// cloth repeats it, so it cannot live in an atlas), and the "Table" sheet with the turn
/// indicator: a compass base with room for the wall count in its middle and one lamp per seat
/// side, plus one overlay per side that lights that side's lamp. Sides are seen from the player,
/// who sits at the bottom; turns go bottom, right, top, left.
/// </summary>
internal static class TableArt
{
    public const string Folder = "Table";
    public const string Felt = "Felt";
    public const string Compass = "compass";
    public const int FeltSize = 256;
    public const string TileShadow = "TileShadow";
    public const int TileShadowSize = 64;
    public const int CompassSize = 128;

    /// <summary>The sides of the lamps with the canvas rotation that takes the bottom lamp there (clockwise degrees).</summary>
    public static IReadOnlyList<(string Side, float Degrees)> Sides { get; } = [("bottom", 0), ("right", -90), ("top", 180), ("left", 90)];

    /// <summary>The felt, written as a texture outside every atlas.</summary>
    public static SpriteArt FeltTexture { get; } = new(Felt, FeltSize, FeltSize, DrawFelt);

    /// <summary>
    /// The drop shadow of a tile (or a row of them), a texture of its own because the shadow canvas
    /// stretches the whole picture over each shadow: white, so the shadow image's colour sets the
    /// shade, solid in the middle and fading to nothing towards the edges.
    /// </summary>
    public static SpriteArt TileShadowTexture { get; } = new(TileShadow, TileShadowSize, TileShadowSize, DrawTileShadow);

    public static SpriteSheet Sheet() => new(Folder,
    [
        new SpriteArt(Compass, CompassSize, CompassSize, DrawCompass),
        .. Sides.Select(side => new SpriteArt(TurnSprite(side.Side), CompassSize, CompassSize, canvas => DrawTurn(canvas, side.Degrees))),
    ]);

    public static string TurnSprite(string side) => "compass_turn_" + side;

    /// <summary>Green felt: broad soft mottling, a finer cloud and a per-pixel grain, all repeating at the edge.</summary>
    private static void DrawFelt(SKCanvas canvas)
    {
        var noise = new TileableNoise(FeltSize, seed: 0x_FE17, (4, 0.10f), (16, 0.08f), (64, 0.05f), (FeltSize, 0.08f));
        using var bitmap = new SKBitmap(new SKImageInfo(FeltSize, FeltSize, SKColorType.Rgba8888, SKAlphaType.Opaque));
        for (var y = 0; y < FeltSize; y++)
        {
            for (var x = 0; x < FeltSize; x++)
            {
                var shade = 1 + noise.At(x, y);
                bitmap.SetPixel(x, y, new SKColor(Scale(Palette.Felt.Red, shade), Scale(Palette.Felt.Green, shade), Scale(Palette.Felt.Blue, shade)));
            }
        }
        canvas.DrawBitmap(bitmap, 0, 0, SKSamplingOptions.Default, null);
    }

    private static void DrawTileShadow(SKCanvas canvas)
    {
        using var shade = Paints.Fill(SKColors.White);
        shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        canvas.DrawRoundRect(new SKRect(12, 12, TileShadowSize - 12, TileShadowSize - 12), 10, 10, shade);
    }

    private static byte Scale(byte channel, float factor) => (byte)Math.Clamp(MathF.Round(channel * factor), 0, 255);

    private static void DrawCompass(SKCanvas canvas)
    {
        var outer = new SKRect(2, 2, CompassSize - 2, CompassSize - 2);
        using (var shadow = Paints.Fill(SKColors.Black.WithAlpha(90)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            canvas.DrawRoundRect(new SKRect(4, 5, CompassSize - 3, CompassSize - 1), 20, 20, shadow);
        }
        using (var body = Paints.VerticalGradient(Palette.Slate, Palette.Charcoal, 0, CompassSize))
        {
            canvas.DrawRoundRect(outer, 20, 20, body);
        }
        using (var rim = Paints.Stroke(Palette.GoldDark, 2))
        {
            canvas.DrawRoundRect(outer, 20, 20, rim);
        }
        foreach (var (_, degrees) in Sides)
        {
            DrawLamp(canvas, degrees, Palette.Charcoal, Palette.Slate);
        }
        using (var screen = Paints.Fill(new SKColor(0x10, 0x14, 0x18)))
        {
            canvas.DrawCircle(CompassSize / 2f, CompassSize / 2f, 30, screen);
        }
        using var screenRim = Paints.Stroke(Palette.GoldDark, 1.5f);
        canvas.DrawCircle(CompassSize / 2f, CompassSize / 2f, 30, screenRim);
    }

    private static void DrawTurn(SKCanvas canvas, float degrees)
    {
        canvas.Save();
        canvas.RotateDegrees(degrees, CompassSize / 2f, CompassSize / 2f);
        using (var lamp = LampPath())
        using (var glow = Paints.Fill(Palette.Gold.WithAlpha(120)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            canvas.DrawPath(lamp, glow);
        }
        canvas.Restore();
        DrawLamp(canvas, degrees, Palette.Gold, Palette.White);
    }

    /// <summary>The bottom lamp, a curved bar between the screen and the rim, turned by <paramref name="degrees"/>.</summary>
    private static void DrawLamp(SKCanvas canvas, float degrees, SKColor fill, SKColor edge)
    {
        canvas.Save();
        canvas.RotateDegrees(degrees, CompassSize / 2f, CompassSize / 2f);
        using var path = LampPath();
        using (var paint = Paints.Fill(fill))
        {
            canvas.DrawPath(path, paint);
        }
        using (var line = Paints.Stroke(edge, 1.5f))
        {
            canvas.DrawPath(path, line);
        }
        canvas.Restore();
    }

    private static SKPath LampPath()
    {
        var centre = CompassSize / 2f;
        using var path = new SKPathBuilder();
        var inner = new SKRect(centre - 36, centre - 36, centre + 36, centre + 36);
        var outer = new SKRect(centre - 52, centre - 52, centre + 52, centre + 52);
        path.ArcTo(outer, 50, 80, forceMoveTo: true);
        path.ArcTo(inner, 130, -80, forceMoveTo: false);
        path.Close();
        return path.Detach();
    }
}
