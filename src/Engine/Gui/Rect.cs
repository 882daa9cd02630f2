using System.Numerics;

namespace Engine.Gui;

/// <summary>
/// A rectangle in pixels: its minimum corner and its size. GUI and screen rectangles have their
/// origin at the top left with y growing downwards; rectangles inside a texture (sprites) have it
/// at the bottom left with y growing upwards, like the texture's pixels.
/// </summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);

    public Vector2 max => new(x + width, y + height);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + (width / 2f), y + (height / 2f));

    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;
}
