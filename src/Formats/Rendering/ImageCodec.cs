using Engine.Assets;
using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Engine.Rendering;

/// <summary>PNG and JPEG to RGBA pixels and back, rows bottom first. Thread-free: safe on worker threads.</summary>
public static class ImageCodec
{
    /// <summary>Largest width or height of an image, in pixels (also the largest texture).</summary>
    public const int MaxSize = 8192;

    /// <summary>Decoded RGBA pixels, bottom row first.</summary>
    public sealed record Image(int Width, int Height, byte[] Pixels);

    /// <summary>Decodes a PNG or JPEG; refuses other data and images larger than <see cref="MaxSize"/> on a side.</summary>
    public static Image Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                // The header first, so that a huge declared size is refused before anything is allocated.
                var info = ImageInfo.FromStream(header) ?? throw new AssetFormatException("not a PNG or JPEG image");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSize || info.Height > MaxSize)
                {
                    throw new AssetFormatException($"image size {info.Width}x{info.Height} is outside 1..{MaxSize} pixels a side");
                }
            }
            var result = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha);
            if (result.Data is null || result.Data.Length != result.Width * result.Height * 4)
            {
                throw new AssetFormatException("the image data is incomplete");
            }
            FlipRowsInPlace(result.Data, result.Width, result.Height);
            return new Image(result.Width, result.Height, result.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException or NullReferenceException or OverflowException)
        {
            // The decoder reports damaged data by whatever its code trips over.
            throw new AssetFormatException("the image is damaged: " + e.Message, e);
        }
    }

    public static byte[] EncodePng(int width, int height, byte[] bottomUpRgba)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(FlipRows(bottomUpRgba, width, height), width, height, WriteComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    public static byte[] EncodeJpg(int width, int height, byte[] bottomUpRgba, int quality)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(FlipRows(bottomUpRgba, width, height), width, height, WriteComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }

    /// <summary>Reverses the row order: image files store the top row first.</summary>
    private static void FlipRowsInPlace(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        var row = new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var topRow = rgba.AsSpan(top * stride, stride);
            var bottomRow = rgba.AsSpan(bottom * stride, stride);
            topRow.CopyTo(row);
            bottomRow.CopyTo(topRow);
            row.CopyTo(bottomRow);
        }
    }

    /// <summary>A copy with the row order reversed.</summary>
    private static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        var flipped = new byte[rgba.Length];
        for (var y = 0; y < height; y++)
        {
            Buffer.BlockCopy(rgba, y * stride, flipped, (height - 1 - y) * stride, stride);
        }
        return flipped;
    }
}
