namespace Engine.Rendering;

/// <summary>How a texture keeps its pixels on the CPU.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    RGBA32 = 4,
}
