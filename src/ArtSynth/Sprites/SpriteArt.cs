using SkiaSharp;

namespace ArtSynth.Sprites;

/// <summary>
/// One image to draw: its sprite name (also its file name without ".png"), size, 9-slice borders,
/// and the painter, which paints the whole image onto a cleared, transparent canvas of exactly this size.
/// </summary>
internal sealed record SpriteArt(string Name, int Width, int Height, SliceBorders Borders, Action<SKCanvas> Draw)
{
    public SpriteArt(string name, int width, int height, Action<SKCanvas> draw)
        : this(name, width, height, SliceBorders.None, draw)
    {
    }

    public SpriteEntry Entry => new(Name, Name + ".png", Width, Height, Borders);
}
