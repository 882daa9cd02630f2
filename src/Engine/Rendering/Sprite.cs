using System.Numerics;
using Engine.Core;
using Engine.Gui;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a picture. An asset: shares its texture. A texture asset
/// asked for as a sprite gives one covering the whole image, pivot at its centre.
/// </summary>
public sealed class Sprite : EngineObject
{
    public const float DefaultPixelsPerUnit = 100f;

    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        Name = texture.Name;
    }

    public Texture2D texture { get; }

    /// <summary>In texture pixels, origin at the bottom left.</summary>
    public Rect rect { get; }

    /// <summary>The point the sprite is placed by, relative to its rectangle (0,0 bottom left, 1,1 top right).</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Edges kept unscaled when the sprite is stretched: left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>A sprite of <paramref name="rect"/> inside <paramref name="texture"/>; the rectangle must lie inside it.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.x + rect.width > texture.width || rect.y + rect.height > texture.height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"The rectangle {rect} does not lie inside the {texture.width}x{texture.height} texture.");
        }
        if (!(pixelsPerUnit > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>The whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }
}
