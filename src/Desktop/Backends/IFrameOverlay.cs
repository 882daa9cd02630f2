namespace Desktop.Backends;

/// <summary>
/// Something drawn over the finished frame, after the engine's GUI pass and before the frame is
/// shown. Main thread, inside the frame (the engine's per-frame state, such as input, is current).
/// </summary>
internal interface IFrameOverlay
{
    /// <summary>Draws in window pixels, origin at the top left.</summary>
    void Draw(int width, int height);
}
