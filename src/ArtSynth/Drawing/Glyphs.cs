using SkiaSharp;

namespace ArtSynth.Drawing;

/// <summary>
/// The CJK font the tile characters are drawn with (face 0 of a .ttf or .ttc file). Owns the typeface.
/// </summary>
internal sealed class Glyphs : IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    private readonly SKTypeface _typeface;

    private Glyphs(SKTypeface typeface) => _typeface = typeface;

    /// <summary>Loads the font and checks that it has a glyph for every character of <paramref name="required"/>.</summary>
    /// <exception cref="InvalidDataException">The file is missing, not a font, or lacks some of the characters.</exception>
    public static Glyphs Load(string path, string required)
    {
        ArgumentNullException.ThrowIfNull(required);
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"font {path} not found (Debian package fonts-wqy-microhei; scripts/install-deps.sh installs it)");
        }
        var typeface = SKTypeface.FromFile(path, 0) ?? throw new InvalidDataException($"{path} is not a font Skia can read");
        using var font = new SKFont(typeface);
        var missing = required.Where(c => !font.ContainsGlyph(c)).ToArray();
        if (missing.Length > 0)
        {
            typeface.Dispose();
            throw new InvalidDataException($"font {path} has no glyph for {new string(missing)}");
        }
        return new Glyphs(typeface);
    }

    /// <summary>Draws <paramref name="text"/> with the centre of its inked bounds at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void DrawCentred(SKCanvas canvas, string text, float x, float y, float size, SKColor color, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        using var font = new SKFont(_typeface, size) { Embolden = bold, Edging = SKFontEdging.Antialias, Subpixel = true };
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        font.MeasureText(text, out var bounds, paint);
        canvas.DrawText(text, x - bounds.MidX, y - bounds.MidY, SKTextAlign.Left, font, paint);
    }

    public void Dispose() => _typeface.Dispose();
}
