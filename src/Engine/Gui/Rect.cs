using System.Numerics;

namespace Engine.Gui;

/// <summary>A screen rectangle in pixels, origin at the top left, y growing downwards.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;
}
