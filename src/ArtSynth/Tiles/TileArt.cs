using ArtSynth.Drawing;
using ArtSynth.Sprites;
using SkiaSharp;

namespace ArtSynth.Tiles;

/// <summary>
/// The "Tiles" sheet: the 34 faces (named by <see cref="TileKind.SpriteName"/>), the back, and two
/// overlays drawn over a face of the same size: the highlight of a selectable or hovered tile and
/// the marker of the wildcard kind.
/// </summary>
internal static class TileArt
{
    public const string Folder = "Tiles";
    public const string Back = "tile_back";
    public const string Highlight = "tile_highlight";
    public const string Wildcard = "tile_wildcard";

    /// <summary>Every character the faces draw with the font.</summary>
    public const string FontCharacters = CharacterFace.Numerals + CharacterFace.SuitSign + HonourFace.Characters;

    public static SpriteSheet Sheet(Glyphs glyphs) => new(Folder,
    [
        .. TileKind.All.Select(kind => Sprite(kind.SpriteName, canvas => DrawFace(canvas, glyphs, kind))),
        Sprite(Back, DrawBack),
        Sprite(Highlight, DrawHighlight),
        Sprite(Wildcard, DrawWildcard),
    ]);

    private static SpriteArt Sprite(string name, Action<SKCanvas> draw) => new(name, TileFace.Width, TileFace.Height, draw);

    private static void DrawFace(SKCanvas canvas, Glyphs glyphs, TileKind kind)
    {
        TileFace.DrawBlank(canvas);
        switch (kind.Suit)
        {
            case Suit.Characters:
                CharacterFace.Draw(canvas, glyphs, kind.Value);
                break;
            case Suit.Bamboo:
                BambooFace.Draw(canvas, kind.Value);
                break;
            case Suit.Dots:
                DotFace.Draw(canvas, kind.Value);
                break;
            default:
                HonourFace.Draw(canvas, glyphs, kind.Value);
                break;
        }
    }

    /// <summary>Jade green with a lighter rim and a lozenge in the middle; opaque like the faces.</summary>
    private static void DrawBack(SKCanvas canvas)
    {
        using (var side = Paints.Fill(Palette.GreenDark))
        {
            canvas.DrawRect(0, 0, TileFace.Width, TileFace.Height, side);
        }
        using (var back = Paints.VerticalGradient(Palette.JadeLight, Palette.Jade, 0, TileFace.Height))
        {
            canvas.DrawRoundRect(new SKRect(1, 1, TileFace.Width - 1, TileFace.Height - 1), 6, 6, back);
        }
        using var line = Paints.Stroke(Palette.Ivory.WithAlpha(90), 1.5f);
        canvas.DrawRoundRect(new SKRect(6, 6, TileFace.Width - 6, TileFace.Height - 6), 4, 4, line);
        using var builder = new SKPathBuilder();
        builder.AddPoly([new(TileFace.CentreX, TileFace.CentreY - 16), new(TileFace.CentreX + 11, TileFace.CentreY), new(TileFace.CentreX, TileFace.CentreY + 16), new(TileFace.CentreX - 11, TileFace.CentreY)], close: true);
        using var lozenge = builder.Detach();
        canvas.DrawPath(lozenge, line);
    }

    /// <summary>A gold glow along the edge and a faint brightening of the face; clear elsewhere.</summary>
    private static void DrawHighlight(SKCanvas canvas)
    {
        var edge = new SKRect(2, 2, TileFace.Width - 2, TileFace.Height - 2);
        using (var wash = Paints.Fill(Palette.White.WithAlpha(40)))
        {
            canvas.DrawRoundRect(edge, 6, 6, wash);
        }
        using (var glow = Paints.Stroke(Palette.Gold.WithAlpha(110), 4))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            canvas.DrawRoundRect(edge, 6, 6, glow);
        }
        using var line = Paints.Stroke(Palette.Gold, 2);
        canvas.DrawRoundRect(edge, 6, 6, line);
    }

    /// <summary>A gold badge with a white star in the top right corner; clear elsewhere.</summary>
    private static void DrawWildcard(SKCanvas canvas)
    {
        var (x, y, radius) = (TileFace.Width - 13f, 13f, 10f);
        using (var shadow = Paints.Fill(SKColors.Black.WithAlpha(70)))
        {
            canvas.DrawCircle(x + 1, y + 1.5f, radius, shadow);
        }
        using (var badge = Paints.Fill(Palette.Gold))
        {
            canvas.DrawCircle(x, y, radius, badge);
        }
        using (var rim = Paints.Stroke(Palette.GoldDark, 1.5f))
        {
            canvas.DrawCircle(x, y, radius, rim);
        }
        using var star = Shapes.Star(x, y, radius * 0.78f, radius * 0.34f, 5);
        using var white = Paints.Fill(Palette.White);
        canvas.DrawPath(star, white);
    }
}
