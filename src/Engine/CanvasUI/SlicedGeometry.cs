using System.Numerics;
using Engine.Gui;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// The nine quads of a sliced sprite over a rectangle: the borders (sprite pixels over pixels per
/// unit) keep their size, shrunk together when the rectangle is smaller than both borders of an
/// axis; the texture coordinates of the inner lines are the sprite's borders inside its texture.
/// </summary>
internal static class SlicedGeometry
{
    public static void Build(List<UIVertex> vertices, Rect rect, Sprite sprite, float pixelsPerUnit, bool fillCenter, Color color)
    {
        var border = sprite.border / pixelsPerUnit;
        Fit(ref border.X, ref border.Z, rect.width);
        Fit(ref border.Y, ref border.W, rect.height);
        Span<float> x = [rect.x, rect.x + border.X, rect.x + rect.width - border.Z, rect.x + rect.width];
        Span<float> y = [rect.y, rect.y + border.Y, rect.y + rect.height - border.W, rect.y + rect.height];

        var w = (float)sprite.texture.width;
        var h = (float)sprite.texture.height;
        var s = sprite.rect;
        var b = sprite.border;
        Span<float> u = [s.x / w, (s.x + b.X) / w, (s.x + s.width - b.Z) / w, (s.x + s.width) / w];
        Span<float> v = [s.y / h, (s.y + b.Y) / h, (s.y + s.height - b.W) / h, (s.y + s.height) / h];

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                if (!fillCenter && i == 1 && j == 1)
                {
                    continue;
                }
                Graphic.AddQuad(vertices, new Vector2(x[i], y[j]), new Vector2(x[i + 1], y[j + 1]), new Vector2(u[i], v[j]), new Vector2(u[i + 1], v[j + 1]), color);
            }
        }
    }

    /// <summary>Shrinks two opposite borders in proportion when together they exceed <paramref name="size"/>.</summary>
    private static void Fit(ref float low, ref float high, float size)
    {
        var both = low + high;
        if (both > size && both > 0f)
        {
            var k = Math.Max(size, 0f) / both;
            low *= k;
            high *= k;
        }
    }
}
