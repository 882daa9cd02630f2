namespace Engine.Backends;

/// <summary>A render backend that can read back the frame it last drew (for <see cref="Rendering.Texture2D.ReadPixels"/>).</summary>
public interface IFrameReadback
{
    /// <summary>
    /// Fills <paramref name="rgba"/> (width × height × 4 bytes, bottom row first) from the frame's
    /// rectangle at (x, y), origin at the bottom left; false when the rectangle leaves the frame.
    /// Main thread, after the render phase.
    /// </summary>
    bool ReadFrame(int x, int y, int width, int height, Span<byte> rgba);
}
