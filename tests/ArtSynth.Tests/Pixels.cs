using Engine.Rendering;

namespace ArtSynth.Tests;

/// <summary>A PNG as the engine decodes it, addressed top row first like the drawing code.</summary>
internal sealed class Pixels
{
    private readonly byte[] _rgba;

    private Pixels(int width, int height, byte[] rgba) => (Width, Height, _rgba) = (width, height, rgba);

    public int Width { get; }

    public int Height { get; }

    public static Pixels Decode(byte[] png)
    {
        var texture = Texture2D.Decode(png);
        return new Pixels(texture.width, texture.height, texture.PixelSpan.ToArray());
    }

    /// <summary>Red, green, blue, alpha at column x of row y counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = ((((Height - 1 - y) * Width) + x) * 4);
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>The largest difference in any channel between two pixels.</summary>
    public int Distance(int x0, int y0, int x1, int y1) => Distance(At(x0, y0), At(x1, y1));

    public static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
}
