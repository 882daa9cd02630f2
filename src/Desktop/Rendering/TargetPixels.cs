using System.Numerics;
using Engine.Gui;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// Where points of a UI batch land on the target: through <see cref="ToClip"/> into
/// <see cref="Viewport"/> (pixels, origin bottom left) of a target <see cref="Height"/> pixels
/// tall, given with the origin at the top left as raylib's scissor takes it.
/// </summary>
internal readonly record struct TargetPixels(Matrix4x4 ToClip, Rect Viewport, int Height)
{
    public Vector2 Of(Vector3 point)
    {
        var c = Vector4.Transform(new Vector4(point, 1f), ToClip);
        var w = Math.Abs(c.W) < 1e-9f ? 1e-9f : c.W;
        var x = Viewport.x + (((c.X / w) + 1f) * 0.5f * Viewport.width);
        var y = Viewport.y + (((c.Y / w) + 1f) * 0.5f * Viewport.height);
        return new Vector2(x, Height - y);
    }

    /// <summary>The whole-pixel rectangle (left, top, width, height) between the projections of the clip's corners.</summary>
    public (int X, int Y, int Width, int Height) Rectangle(UiClip clip)
    {
        var a = Of(clip.Min);
        var b = Of(clip.Max);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return ((int)MathF.Round(min.X), (int)MathF.Round(min.Y), Math.Max(0, (int)MathF.Round(max.X - min.X)), Math.Max(0, (int)MathF.Round(max.Y - min.Y)));
    }
}
