using System.Numerics;
using Engine.Core;
using Engine.Gui;
using Engine.Mathematics;
using Engine.Rendering;

namespace Widgets.Sprites;

/// <summary>
/// A texture (its <see cref="uvRect"/> part, in texture coordinates with the origin at the bottom
/// left) stretched over the widget; without a texture, a plain rectangle of the widget's colour.
/// </summary>
public sealed class WidgetTexture : Widget
{
    [SerializeField]
    private Texture? _texture;

    [SerializeField]
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => _texture;
        set => _texture = value;
    }

    public Rect uvRect
    {
        get => _uvRect;
        set => _uvRect = value;
    }

    public override Texture? mainTexture => _texture is { IsDestroyed: false } t ? t : null;

    /// <summary>Sets the size to the pixels of the drawn part of the texture.</summary>
    public override void MakePixelPerfect()
    {
        if (mainTexture is { } t)
        {
            width = (int)MathF.Round(t.width * _uvRect.width);
            height = (int)MathF.Round(t.height * _uvRect.height);
        }
    }

    public override void OnFill(WidgetGeometry geometry, Color tint)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        var (min, max) = LocalRect;
        geometry.AddQuad(min, max, new Vector2(_uvRect.x, _uvRect.y), new Vector2(_uvRect.x + _uvRect.width, _uvRect.y + _uvRect.height), tint);
    }
}
