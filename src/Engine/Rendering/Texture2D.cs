using Engine.Assets;
using Engine.Backends;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// An image kept on the CPU as RGBA bytes; the render backend uploads it on first draw and again
/// whenever <see cref="Texture.Version"/> changes. Pixel coordinates have their origin at the
/// bottom left, and the raw data holds the bottom row first. Main thread.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>Largest width or height, in pixels.</summary>
    public const int MaxSize = ImageCodec.MaxSize;

    private byte[] _pixels;
    private int _width;
    private int _height;

    /// <summary>A transparent black texture.</summary>
    public Texture2D(int width, int height)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    private Texture2D(ImageCodec.Image image)
    {
        _width = image.Width;
        _height = image.Height;
        _pixels = image.Pixels;
    }

    public override int width => _width;

    public override int height => _height;

    public TextureFormat format { get; } = TextureFormat.RGBA32;

    /// <summary>The pixels for backends, without copying: RGBA, bottom row first.</summary>
    public ReadOnlySpan<byte> PixelSpan => _pixels;

    /// <summary>Decodes PNG or JPEG data; throws <see cref="AssetFormatException"/> for anything else.</summary>
    public static Texture2D Decode(byte[] data, string name = "") => new(ImageCodec.Decode(data)) { Name = name };

    internal static Texture2D FromImage(ImageCodec.Image image, string name) => new(image) { Name = name };

    /// <summary>
    /// Replaces size and pixels with the decoded PNG or JPEG data; false (texture unchanged, error
    /// logged) when the data is not such an image.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageCodec.Image image;
        try
        {
            image = ImageCodec.Decode(data);
        }
        catch (AssetFormatException e)
        {
            EngineLog.LogError($"Texture '{Name}': {e.Message}");
            return false;
        }
        _width = image.Width;
        _height = image.Height;
        _pixels = image.Pixels;
        Version++;
        return true;
    }

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Changes one pixel; backends see it after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = color.ToBytes();
    }

    /// <summary>A copy of the pixels: RGBA, bottom row first.</summary>
    public byte[] GetRawTextureData() => (byte[])_pixels.Clone();

    /// <summary>Replaces the pixels with <paramref name="data"/> (RGBA, bottom row first, exactly width × height × 4 bytes).</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        if (data.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} bytes for {_width}x{_height} RGBA, got {data.Length}.", nameof(data));
        }
        data.CopyTo(_pixels);
    }

    /// <summary>Publishes pixel changes to the backend (it uploads again before the next draw).</summary>
    public void Apply() => Version++;

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_width, _height, _pixels);

    /// <summary>Baseline JPEG; <paramref name="quality"/> from 1 to 100. Alpha is dropped.</summary>
    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpg(_width, _height, _pixels, quality);

    /// <summary>
    /// Copies a rectangle of the frame the render backend last drew (screen pixels, origin at the
    /// bottom left) into this texture at (<paramref name="destX"/>, <paramref name="destY"/>); call it
    /// after rendering, for example when waiting for the end of the frame. Returns false (texture
    /// unchanged, error logged) when the backend cannot read its frame back or the rectangles do
    /// not fit. Call <see cref="Apply"/> to publish the change.
    /// </summary>
    public bool ReadPixels(int x, int y, int rectWidth, int rectHeight, int destX, int destY)
    {
        MainThread.AssertMainThread();
        if (rectWidth <= 0 || rectHeight <= 0 || destX < 0 || destY < 0 || destX + rectWidth > _width || destY + rectHeight > _height)
        {
            EngineLog.LogError($"ReadPixels: a {rectWidth}x{rectHeight} rectangle does not fit texture '{Name}' ({_width}x{_height}) at ({destX}, {destY}).");
            return false;
        }
        if (EngineLoop.Current.Backends.Renderer is not IFrameReadback readback)
        {
            EngineLog.LogError("ReadPixels: the render backend cannot read its frame back.");
            return false;
        }
        var block = new byte[rectWidth * rectHeight * 4];
        if (!readback.ReadFrame(x, y, rectWidth, rectHeight, block))
        {
            EngineLog.LogError($"ReadPixels: the rectangle ({x}, {y}, {rectWidth}x{rectHeight}) lies outside the frame.");
            return false;
        }
        for (var row = 0; row < rectHeight; row++)
        {
            Buffer.BlockCopy(block, row * rectWidth * 4, _pixels, Index(destX, destY + row), rectWidth * 4);
        }
        return true;
    }

    internal override void DestroyNow()
    {
        _pixels = [];
        _width = 0;
        _height = 0;
        base.DestroyNow();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside {_width}x{_height}.");
        }
        return ((y * _width) + x) * 4;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to {MaxSize} pixels a side, not {width}x{height}.");
        }
    }
}
