using System.Buffers.Binary;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>What the tests need of a PNG file: its declared size and its pixels.</summary>
internal static class PngFile
{
    private static readonly byte[] _signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from the IHDR chunk, which must come first.</summary>
    public static (int Width, int Height) ReadSize(byte[] png)
    {
        Assert.True(png.Length >= 33 && png.AsSpan(0, 8).SequenceEqual(_signature), "not a PNG file");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
    }

    public static ImageResult Decode(byte[] png) => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
}
