/*
 * Fixes the named colours that the painters draw with, so changing one value recolours every
 * picture that uses it: Gold, for instance, is the face of the digits, the glow of the win ring
 * and the rim of the dialog. All of them are opaque; a painter that needs translucency derives a
 * copy with WithAlpha, which leaves the shared value as it was.
 */
using SkiaSharp;

namespace ArtSynth.Drawing;

/// <summary>The colours every piece of art shares, so tiles, table and interface read as one set.</summary>
internal static class Palette
{
    public static readonly SKColor Ivory = new(0xF6, 0xF0, 0xE0);
    public static readonly SKColor IvoryShade = new(0xE2, 0xD8, 0xBE);
    public static readonly SKColor IvoryEdge = new(0xB9, 0xAC, 0x8C);
    public static readonly SKColor Ink = new(0x1B, 0x2A, 0x5C);
    public static readonly SKColor Red = new(0xB8, 0x20, 0x2A);
    public static readonly SKColor Green = new(0x1F, 0x7A, 0x3A);
    public static readonly SKColor GreenDark = new(0x12, 0x4F, 0x25);
    public static readonly SKColor Blue = new(0x1D, 0x4E, 0x9E);
    public static readonly SKColor Gold = new(0xF2, 0xC2, 0x3A);
    public static readonly SKColor GoldDark = new(0x9A, 0x6B, 0x10);
    public static readonly SKColor Jade = new(0x1D, 0x6B, 0x45);
    public static readonly SKColor JadeLight = new(0x3C, 0x9A, 0x6A);
    public static readonly SKColor Felt = new(0x1E, 0x5C, 0x3A);
    public static readonly SKColor Night = new(0x1C, 0x2F, 0x3A);
    public static readonly SKColor Parchment = new(0xF3, 0xEA, 0xD2);
    public static readonly SKColor Lacquer = new(0x7A, 0x3B, 0x1E);
    /// <summary>
    /// Used opaque for the emotes' eyes and at alpha 220 for the progress bar's groove.
    /// </summary>
    public static readonly SKColor Charcoal = new(0x26, 0x2A, 0x30);
    public static readonly SKColor Slate = new(0x4A, 0x52, 0x5C);
    public static readonly SKColor White = SKColors.White;
}
