namespace Engine.Rendering;

/// <summary>
/// A texture that cameras draw into (<see cref="Camera.targetTexture"/>) and materials sample like
/// any other. Its pixels live on the GPU: the backend makes them on first use and frees them when
/// the texture is destroyed. Pixel rows run bottom first, like every texture. (The desktop
/// backend gives every render texture a 24-bit depth buffer, whatever <see cref="depth"/> asks.)
/// Main thread.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>A texture of 1 to 8192 pixels a side with a depth buffer of <paramref name="depth"/> bits: 0 (none), 16 or 24.</summary>
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is 1 to {Texture2D.MaxSize} pixels a side, not {width}x{height}.");
        }
        if (depth is not (0 or 16 or 24))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "A depth buffer has 0, 16 or 24 bits.");
        }
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    public override int width { get; }

    public override int height { get; }

    public int depth { get; }
}
