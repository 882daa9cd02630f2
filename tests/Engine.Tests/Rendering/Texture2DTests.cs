/*
 * Checks how textures decode, encode, report changes and read back a frame. Most tests build a
 * small PNG in memory with AssetFiles.Png, pass it through Texture2D and compare pixels or the
 * refusal. Decode throws on bad input, while LoadImage and ReadPixels return false, and the log is
 * captured to see the error. Only the read-back test needs a running engine loop, with
 * ReadbackRenderer as a backend whose pixel values give away their own coordinates.
 */
using Engine.Assets;
using Engine.Backends;
using Engine.Gui;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Assets;
using StbImageSharp;

namespace Engine.Tests.Rendering;

public sealed class Texture2DTests
{
    /// <summary>
    /// Red reaches 1 at x = 3 and green at y = 1, so a 4x2 image has exact zeros and ones at its
    /// corners. Larger images go past 1, but the tests that make them look only at sizes or
    /// refusals.
    /// </summary>
    private static Color Gradient(int x, int y) => new(x / 3f, y / 1f, 0.5f, 1f);

    [Fact]
    public void Decoded_pixels_have_their_origin_at_the_bottom_left()
    {
        // Rows in the file run top first: the file's first row is the texture's top row (y = 1).
        var png = AssetFiles.Png(4, 2, Gradient);
        var file = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(255, file.Data[1]); // green of the file's first pixel: y = 1

        var texture = Texture2D.Decode(png, "g");

        Assert.Equal((4, 2), (texture.width, texture.height));
        Assert.Equal(TextureFormat.RGBA32, texture.format);
        // Green is 0 at y = 0, so the file's last row has become the texture's row 0.
        Assert.Equal(0f, texture.GetPixel(0, 0).g);
        Assert.Equal(1f, texture.GetPixel(3, 1).r);
        Assert.Equal(1f, texture.GetPixel(3, 1).g);
        Assert.Equal(texture.PixelSpan.Length, texture.GetRawTextureData().Length);
    }

    [Fact]
    public void Png_encoding_keeps_every_pixel_and_jpeg_stays_close()
    {
        var source = Texture2D.Decode(AssetFiles.Png(8, 8, (x, y) => new Color(x / 7f, y / 7f, (x + y) / 14f, 1f)));

        var png = Texture2D.Decode(source.EncodeToPNG());
        var jpg = Texture2D.Decode(source.EncodeToJPG(95));

        Assert.Equal(source.GetRawTextureData(), png.GetRawTextureData());
        Assert.Equal((8, 8), (jpg.width, jpg.height));
        // JPEG is lossy, so two corners where a channel is at its full value are compared within
        // 0.1 instead of the raw bytes.
        Assert.Equal(source.GetPixel(7, 0).r, jpg.GetPixel(7, 0).r, 0.1f);
        Assert.Equal(source.GetPixel(0, 7).g, jpg.GetPixel(0, 7).g, 0.1f);
    }

    [Fact]
    public void Changes_reach_backends_through_the_version()
    {
        var texture = new Texture2D(2, 2);
        var version = texture.Version;
        texture.SetPixel(1, 1, Color.red);
        // SetPixel alone leaves the version as it was; Apply moves it, so a batch of writes can be
        // announced once.
        Assert.Equal(version, texture.Version);
        texture.Apply();
        Assert.True(texture.Version > version);
        Assert.True(texture.LoadImage(AssetFiles.Png(3, 5, Gradient)));
        Assert.Equal((3, 5), (texture.width, texture.height));
    }

    /// <summary>
    /// The second case is a valid PNG signature and a chunk length of 13 with nothing after it, so
    /// a recognised signature alone must not be enough.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void Damaged_images_are_refused(byte[] data)
    {
        Assert.Throws<AssetFormatException>(() => Texture2D.Decode(data));

        var texture = new Texture2D(1, 1);
        using var log = new LogCapture();
        Assert.False(texture.LoadImage(data));
        // A failed load leaves the existing 1x1 texture in place and logs exactly one error, where
        // Decode throws for the same bytes.
        Assert.Equal(1, texture.width);
        Assert.Single(log.Messages(Engine.Diagnostics.LogType.Error));
    }

    [Fact]
    public void A_truncated_png_is_refused_at_every_length()
    {
        var png = AssetFiles.Png(16, 16, Gradient);
        // The closing IEND chunk takes 12 bytes and carries no pixels, so the loop stops before
        // lengths that lack only part of it.
        for (var length = 0; length < png.Length - 12; length += 7)
        {
            Assert.Throws<AssetFormatException>(() => Texture2D.Decode(png[..length]));
        }
    }

    [Fact]
    public void Sizes_beyond_the_limit_are_refused_before_decoding()
    {
        var png = AssetFiles.Png(1, 1, Gradient);
        // Declare a width of MaxSize + 1 in the IHDR chunk (its CRC no longer matters: the size check comes first).
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), Texture2D.MaxSize + 1);
        var e = Assert.Throws<AssetFormatException>(() => Texture2D.Decode(png));
        Assert.Contains("outside", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadPixels_copies_from_a_backend_that_reads_its_frame_and_refuses_otherwise()
    {
        using var data = new TempFolder();
        var options = new Engine.Loop.EngineOptions { DataDirectory = data.Path };
        using (Engine.Loop.EngineLoop.Create(options, new EngineBackends(new HeadlessWindow(64, 32), new ReadbackRenderer(), new ScriptedInput())))
        {
            var texture = new Texture2D(4, 4);
            // Takes a 2x2 block at (10, 20) of the frame and puts it at (1, 1) of the texture, so
            // texture pixel (2, 2) comes from frame pixel (11, 21) and (0, 0) stays untouched.
            Assert.True(texture.ReadPixels(10, 20, 2, 2, 1, 1));
            Assert.Equal(new Color(10 / 255f, 20 / 255f, 0, 1), texture.GetPixel(1, 1));
            Assert.Equal(new Color(11 / 255f, 21 / 255f, 0, 1), texture.GetPixel(2, 2));
            Assert.Equal(Color.clear, texture.GetPixel(0, 0));
            using var log = new LogCapture();
            // A 5x5 block does not fit the 4x4 texture. The next call fits the texture but reaches
            // column 65 of a frame 64 wide, which ReadFrame refuses.
            Assert.False(texture.ReadPixels(0, 0, 5, 5, 0, 0));
            Assert.False(texture.ReadPixels(63, 0, 2, 2, 0, 0));
        }
        using var headless = new TestEngine();
        using var refused = new LogCapture();
        Assert.False(new Texture2D(2, 2).ReadPixels(0, 0, 1, 1, 0, 0));
        Assert.Contains(refused.Messages(Engine.Diagnostics.LogType.Error), m => m.Contains("cannot read its frame back", StringComparison.Ordinal));
    }

    /// <summary>A frame whose pixel (x, y) is (x, y, 0, 255).</summary>
    private sealed class ReadbackRenderer : IRenderBackend, IFrameReadback
    {
        public string DeviceName => "Readback";

        public string DeviceVersion => "1";

        public void Render(RenderFrame frame)
        {
        }

        public void RenderGui(GuiFrame frame)
        {
        }

        public bool ReadFrame(int x, int y, int width, int height, Span<byte> rgba)
        {
            // A block that leaves the 64x32 frame is refused whole, not clipped, and nothing is
            // written to the span. Within these limits the coordinates also fit a byte.
            if (x < 0 || y < 0 || x + width > 64 || y + height > 32)
            {
                return false;
            }
            for (var row = 0; row < height; row++)
            {
                for (var column = 0; column < width; column++)
                {
                    // Pixels lie row by row at four bytes each: with width 2, row 1 and column 1
                    // start at (2 + 1) * 4 = 12.
                    var i = ((row * width) + column) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x + column), (byte)(y + row), 0, 255);
                }
            }
            return true;
        }
    }
}
