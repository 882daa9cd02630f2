using System.Numerics;
using Engine.Rendering;

namespace Widgets.Sprites;

/// <summary>
/// The widget toolkit's atlas: the engine's texture atlas (a component of an atlas template,
/// loaded like any template and referenced by asset path) with the sprite entries widgets draw
/// from. Rectangles are stored as the engine keeps them (bottom-left origin);
/// <see cref="GetSpriteData(string)"/> gives them with the toolkit's top-left origin. Sprites are
/// drawn with <see cref="spriteMaterial"/>, one material shared by every sprite of the atlas.
/// </summary>
public sealed class WidgetAtlas : TextureAtlas
{
    [NonSerialized]
    private Material? _defaultMaterial;

    [NonSerialized]
    private Dictionary<string, (int Index, Vector4 Rect, Vector4 Border, int TextureHeight, WidgetSpriteData Data)>? _entries;

    /// <summary>The atlas's material, or (without one) a transparent material of the texture made once.</summary>
    public Material? spriteMaterial
    {
        get
        {
            if (material is { IsDestroyed: false } own)
            {
                return own;
            }
            if (texture is null)
            {
                return null;
            }
            if (_defaultMaterial is null || !ReferenceEquals(_defaultMaterial.mainTexture, texture))
            {
                _defaultMaterial = new Material(Shader.UnlitTransparent) { Name = Name + " Material", mainTexture = texture };
            }
            return _defaultMaterial;
        }
    }

    /// <summary>The entry of that name, or null when the atlas has none or no texture, or its rectangle lies outside the texture.</summary>
    public WidgetSpriteData? GetSpriteData(string? spriteName)
    {
        if (spriteName is null || texture is null)
        {
            return null;
        }
        _entries ??= new Dictionary<string, (int, Vector4, Vector4, int, WidgetSpriteData)>(StringComparer.Ordinal);
        // The lists are open to change, so a remembered entry counts only while its source is unchanged.
        if (_entries.TryGetValue(spriteName, out var known) && known.Index < spriteNames.Count && spriteNames[known.Index] == spriteName
            && known.Index < spriteRects.Count && spriteRects[known.Index] == known.Rect && Border(known.Index) == known.Border && known.TextureHeight == texture.height)
        {
            return known.Data;
        }
        var i = spriteNames.IndexOf(spriteName);
        if (i < 0 || i >= spriteRects.Count)
        {
            return null;
        }
        var r = spriteRects[i];
        var (x, y, w, h) = ((int)r.X, (int)r.Y, (int)r.Z, (int)r.W);
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > texture.width || y + h > texture.height)
        {
            return null;
        }
        var b = Border(i);
        var entry = new WidgetSpriteData(spriteName, x, texture.height - y - h, w, h, (int)b.X, (int)b.Y, (int)b.Z, (int)b.W);
        _entries[spriteName] = (i, r, b, texture.height, entry);
        return entry;
    }

    /// <summary>Adds or replaces a sprite (its rectangle in the toolkit's top-left origin).</summary>
    public void SetSprite(WidgetSpriteData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (texture is null)
        {
            throw new InvalidOperationException("The atlas has no texture to place sprites in.");
        }
        var rect = new Vector4(data.x, texture.height - data.y - data.height, data.width, data.height);
        var border = new Vector4(data.borderLeft, data.borderBottom, data.borderRight, data.borderTop);
        var i = spriteNames.IndexOf(data.name);
        if (i < 0)
        {
            spriteNames.Add(data.name);
            i = spriteNames.Count - 1;
        }
        while (spriteRects.Count <= i)
        {
            spriteRects.Add(default);
        }
        while (spriteBorders.Count <= i)
        {
            spriteBorders.Add(default);
        }
        spriteRects[i] = rect;
        spriteBorders[i] = border;
    }

    private Vector4 Border(int i) => i < spriteBorders.Count ? spriteBorders[i] : Vector4.Zero;

    /// <summary>Texture coordinates (origin bottom left) of a rectangle given in the toolkit's top-left pixels.</summary>
    internal (Vector2 Min, Vector2 Max) Uv(float x, float y, float w, float h)
    {
        var tex = texture!;
        var min = new Vector2(x / tex.width, (tex.height - y - h) / tex.height);
        var max = new Vector2((x + w) / tex.width, (tex.height - y) / tex.height);
        return (min, max);
    }
}
