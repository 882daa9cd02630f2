using ArtSynth.Drawing;
using SkiaSharp;

namespace ArtSynth.Tiles;

/// <summary>Characters: the numeral 一 to 九 in ink above the suit sign 萬 in red.</summary>
internal static class CharacterFace
{
    public const string Numerals = "一二三四五六七八九";
    public const string SuitSign = "萬";

    public static void Draw(SKCanvas canvas, Glyphs glyphs, int value)
    {
        glyphs.DrawCentred(canvas, Numerals[value - 1].ToString(), TileFace.CentreX, 27, 30, Palette.Ink, bold: true);
        glyphs.DrawCentred(canvas, SuitSign, TileFace.CentreX, 62, 36, Palette.Red, bold: true);
    }
}
