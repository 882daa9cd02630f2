using Engine.Rendering;
using Widgets.Sprites;

namespace Mirel.SceneFx;

/// <summary>Where a picture lies inside its texture, as fractions of the texture's size, for the shaders that keep an effect inside the picture.</summary>
public readonly record struct AtlasRates(float widthRate, float heightRate, float xOffsetRate, float yOffsetRate)
{
    public static readonly AtlasRates Whole = new(1f, 1f, 0f, 0f);

    /// <summary>A sprite's rectangle (minimum corner, origin bottom left) in its texture.</summary>
    public static AtlasRates OfSprite(Sprite? sprite)
    {
        if (sprite is null || sprite.texture.width <= 0 || sprite.texture.height <= 0)
        {
            return Whole;
        }
        float w = sprite.texture.width;
        float h = sprite.texture.height;
        var r = sprite.rect;
        return new(r.width / w, r.height / h, r.x / w, r.y / h);
    }

    /// <summary>A widget sprite's atlas entry (origin top left, y down), with the offset of its lower edge from the texture's bottom.</summary>
    public static AtlasRates OfWidgetSprite(WidgetSprite? sprite) =>
        Entry(sprite, out var data, out var w, out var h) ? new(data.width / w, data.height / h, data.x / w, (h - data.y - data.height) / h) : Whole;

    /// <summary>A widget sprite's atlas entry with the offset of its lower edge from the texture's top.</summary>
    public static AtlasRates OfWidgetSpriteFromTop(WidgetSprite? sprite) =>
        Entry(sprite, out var data, out var w, out var h) ? new(data.width / w, data.height / h, data.x / w, (data.y + data.height) / h) : Whole;

    private static bool Entry(WidgetSprite? sprite, out WidgetSpriteData data, out float width, out float height)
    {
        data = null!;
        width = height = 0f;
        if (sprite?.atlas is not { texture: { width: > 0, height: > 0 } texture } || sprite.GetAtlasSprite() is not { } entry)
        {
            return false;
        }
        data = entry;
        width = texture.width;
        height = texture.height;
        return true;
    }
}
