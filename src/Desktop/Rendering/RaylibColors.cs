/*
 * Converts engine colours to raylib bytes for clears and batch vertices, or copies their float
 * channels unchanged into vectors for shader values.
 */
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;

namespace Desktop.Rendering;

/// <summary>Engine colours (0 to 1) as raylib's bytes and as shader vectors.</summary>
internal static class RaylibColors
{
    public static Color From(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color(r, g, b, a);
    }

    /// <summary>
    /// Drops alpha, which the light and ambient colours passed through here do not carry to the
    /// shader.
    /// </summary>
    public static System.Numerics.Vector3 Rgb(EngineColor color) => new(color.r, color.g, color.b);

    public static System.Numerics.Vector4 Rgba(EngineColor color) => new(color.r, color.g, color.b, color.a);
}
