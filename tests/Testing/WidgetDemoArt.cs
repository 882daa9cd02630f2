
using Engine.Core;
using Engine.Rendering;
using Widgets.Sprites;

namespace Testing;

/// <summary>
/// The demo window's atlas, drawn in code: a 128 × 64 texture with the sliced sprites "Panel"
/// (a framed beige board), "Button" (green with a dark edge), "Field" (white with a grey edge)
/// and "Row" (pale with a line along its bottom).
/// </summary>
public static class WidgetDemoArt
{
    public static WidgetAtlas CreateAtlas()
    {
        var texture = new Texture2D(128, 64) { Name = "DemoAtlas" };
        var pixels = new byte[128 * 64 * 4];
        var atlas = SceneObject.CreateTemplate("DemoAtlas").AddComponent<WidgetAtlas>();
        atlas.texture = texture;
        Draw(atlas, pixels, "Panel", 0, 0, 48, 12, (x, y, s) => Edge(x, y, s, 4) ? (110, 70, 40) : Edge(x, y, s, 7) ? (200, 160, 100) : (245, 232, 205));
        Draw(atlas, pixels, "Button", 48, 0, 32, 8, (x, y, s) => Edge(x, y, s, 3) ? (20, 90, 40) : y < s / 2 ? (70, 170, 90) : (50, 140, 70));
        Draw(atlas, pixels, "Field", 80, 0, 24, 6, (x, y, s) => Edge(x, y, s, 2) ? (140, 140, 140) : (255, 255, 255));
        Draw(atlas, pixels, "Row", 104, 0, 16, 4, (_, y, s) => y >= s - 2 ? (180, 160, 130) : (250, 244, 230));
        // Raw data runs bottom row first; the sprites above were drawn from the top.
        var flipped = new byte[pixels.Length];
        for (var row = 0; row < 64; row++)
        {
            Array.Copy(pixels, row * 128 * 4, flipped, (63 - row) * 128 * 4, 128 * 4);
        }
        texture.LoadRawTextureData(flipped);
        texture.Apply();
        return atlas;
    }

    private static bool Edge(int x, int y, int size, int width) => x < width || y < width || x >= size - width || y >= size - width;

    /// <summary>Paints a square sprite of <paramref name="size"/> at (x, y) from the top left and adds it with equal borders.</summary>
    private static void Draw(WidgetAtlas atlas, byte[] pixels, string name, int left, int top, int size, int border, Func<int, int, int, (int R, int G, int B)> paint)
    {
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (r, g, b) = paint(x, y, size);
                var i = (((top + y) * 128) + left + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
            }
        }
        atlas.SetSprite(new WidgetSpriteData(name, left, top, size, size, border, border, border, border));
    }

}
