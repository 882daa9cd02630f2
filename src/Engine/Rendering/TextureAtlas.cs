using System.Numerics;
using Engine.Core;
using Engine.Gui;

namespace Engine.Rendering;

/// <summary>
/// An atlas: one texture holding named sprite rectangles, kept as the component of an atlas
/// template so that an atlas is loaded like any template and referenced as
/// <c>{ "asset": "atlas/Common.prefab" }</c> by fields of this type. Sprite <i>i</i> is named
/// <see cref="spriteNames"/>[i] and covers <see cref="spriteRects"/>[i] (x, y, width, height in
/// texture pixels, origin at the bottom left), with <see cref="spriteBorders"/>[i] (left,
/// bottom, right, top) when that list is long enough. Not sealed: the widget toolkit's atlas
/// builds on it.
/// </summary>
public class TextureAtlas : Component
{
    [SerializeField]
    private Texture2D? _texture;

    [SerializeField]
    private Material? _material;

    [SerializeField]
    private List<string> _spriteNames = [];

    [SerializeField]
    private List<Vector4> _spriteRects = [];

    [SerializeField]
    private List<Vector4> _spriteBorders = [];

    [NonSerialized]
    private Dictionary<string, Sprite>? _sprites;

    public Texture2D? texture
    {
        get => _texture;
        set
        {
            _texture = value;
            _sprites = null;
        }
    }

    /// <summary>The material widgets draw the atlas with (optional).</summary>
    public Material? material
    {
        get => _material;
        set => _material = value;
    }

    public List<string> spriteNames
    {
        get => _spriteNames;
        set
        {
            _spriteNames = value ?? [];
            _sprites = null;
        }
    }

    public List<Vector4> spriteRects
    {
        get => _spriteRects;
        set
        {
            _spriteRects = value ?? [];
            _sprites = null;
        }
    }

    public List<Vector4> spriteBorders
    {
        get => _spriteBorders;
        set
        {
            _spriteBorders = value ?? [];
            _sprites = null;
        }
    }

    /// <summary>
    /// The sprite of that name (made once and shared, pivot at its centre), or null when the atlas
    /// has no texture, no such name, no rectangle for it, or a rectangle outside the texture.
    /// </summary>
    public Sprite? GetSprite(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_texture is null || _texture.IsDestroyed)
        {
            return null;
        }
        _sprites ??= new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (_sprites.TryGetValue(name, out var made))
        {
            return made;
        }
        var i = _spriteNames.IndexOf(name);
        if (i < 0 || i >= _spriteRects.Count)
        {
            return null;
        }
        var r = _spriteRects[i];
        var rect = new Rect(r.X, r.Y, r.Z, r.W);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.x + rect.width > _texture.width || rect.y + rect.height > _texture.height)
        {
            return null;
        }
        var sprite = Sprite.Create(_texture, rect, new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, i < _spriteBorders.Count ? _spriteBorders[i] : default);
        sprite.Name = name;
        _sprites[name] = sprite;
        return sprite;
    }
}
