using Raylib_cs;

namespace Desktop.Backends;

/// <summary>Reads pixels of the frame drawn so far from the window's back buffer. Main thread, inside the frame.</summary>
internal static class FrameReadback
{
    /// <summary>
    /// Copies the rectangle at (x, y), origin bottom left, into <paramref name="rgba"/> (bottom row
    /// first, alpha 255); false when it leaves the window.
    /// </summary>
    public static unsafe bool Read(int x, int y, int width, int height, Span<byte> rgba)
    {
        var screenWidth = Raylib.GetRenderWidth();
        var screenHeight = Raylib.GetRenderHeight();
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > screenWidth || y + height > screenHeight || rgba.Length < width * height * 4)
        {
            return false;
        }
        // Geometry still waiting in raylib's batch would be missing from the read-back.
        Rlgl.DrawRenderBatchActive();
        // raylib reads the whole buffer and hands it back top row first.
        var screen = Rlgl.ReadScreenPixels(screenWidth, screenHeight);
        try
        {
            var all = new ReadOnlySpan<byte>(screen, screenWidth * screenHeight * 4);
            for (var row = 0; row < height; row++)
            {
                var fromTop = screenHeight - 1 - (y + row);
                all.Slice(((fromTop * screenWidth) + x) * 4, width * 4).CopyTo(rgba.Slice(row * width * 4, width * 4));
            }
        }
        finally
        {
            Raylib.MemFree(screen);
        }
        return true;
    }
}
