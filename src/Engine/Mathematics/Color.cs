/*
 * An immutable colour value whose arithmetic leaves components unclamped, so products and blends
 * can lie outside 0 to 1 until the conversion to bytes clamps them.
 */
using System.Globalization;

namespace Engine.Mathematics;

/// <summary>Linear RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    /// <summary>
    /// Green and blue are 235/255 and 4/255, so ToBytes gives (255, 235, 4, 255).
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Component-wise product (a tint).</summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    public static Color Multiply(Color a, Color b) => a * b;

    public static Color Lerp(Color from, Color to, float t)
    {
        // Keeps the blend between the endpoints: t = 1.5 gives to, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + ((to.r - from.r) * t),
            from.g + ((to.g - from.g) * t),
            from.b + ((to.b - from.b) * t),
            from.a + ((to.a - from.a) * t));
    }

    /// <summary>Components as bytes (0–255), rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// The invariant culture keeps the decimal separator a dot under any locale.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");

    /// <summary>
    /// Clamping first keeps the cast within a byte; midpoints round to even, so 0.5 gives 127.5,
    /// then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
