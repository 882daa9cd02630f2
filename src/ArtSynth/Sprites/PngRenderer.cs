using SkiaSharp;

namespace ArtSynth.Sprites;

/// <summary>Draws sprites on the CPU rasteriser and encodes them as RGBA PNG: the same bytes for the same art.</summary>
internal static class PngRenderer
{
    public static byte[] Render(SpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var info = new SKImageInfo(art.Width, art.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"{art.Name}: no {art.Width}x{art.Height} raster surface");
        surface.Canvas.Clear(SKColors.Transparent);
        art.Draw(surface.Canvas);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException($"{art.Name}: PNG encoding failed");
        return png.ToArray();
    }
}
