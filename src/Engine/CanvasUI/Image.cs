using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.CanvasUI;

/// <summary>
/// A graphic showing a sprite, simple or sliced (a sprite without borders draws simple either
/// way); without a sprite it is a plain rectangle of its colour. One sprite pixel is
/// <see cref="pixelsPerUnit"/> canvas units. As a layout element it prefers the sprite's size
/// (sliced: its borders' size). Main thread.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [SerializeField]
    private Sprite? _sprite;
    [SerializeField]
    private ImageType _type = ImageType.Simple;
    [SerializeField]
    private bool _fillCenter = true;

    public Sprite? sprite
    {
        get => _sprite is { IsDestroyed: false } s ? s : null;
        set => _sprite = value;
    }

    public ImageType type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>Whether a sliced image draws its centre part.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set => _fillCenter = value;
    }

    /// <summary>Whether the sprite has any border.</summary>
    public bool hasBorder => sprite is { } s && s.border != Vector4.Zero;

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over its canvas's reference pixels per unit.</summary>
    public float pixelsPerUnit => (sprite?.pixelsPerUnit ?? Sprite.DefaultPixelsPerUnit) / (canvas?.referencePixelsPerUnit ?? Canvas.DefaultReferencePixelsPerUnit);

    /// <summary>The sprite's texture, else the material's.</summary>
    public override Texture? mainTexture => sprite?.texture ?? base.mainTexture;

    public float minWidth => _type == ImageType.Sliced && sprite is { } s ? (s.border.X + s.border.Z) / pixelsPerUnit : 0f;

    public float preferredWidth => sprite is { } s ? (_type == ImageType.Sliced ? minWidth : s.rect.width / pixelsPerUnit) : 0f;

    public float flexibleWidth => -1f;

    public float minHeight => _type == ImageType.Sliced && sprite is { } s ? (s.border.Y + s.border.W) / pixelsPerUnit : 0f;

    public float preferredHeight => sprite is { } s ? (_type == ImageType.Sliced ? minHeight : s.rect.height / pixelsPerUnit) : 0f;

    public float flexibleHeight => -1f;

    /// <summary>Sizes the rectangle to the sprite's pixels (in canvas units), its anchors brought together; nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (sprite is not { } s)
        {
            return;
        }
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.rect.size / pixelsPerUnit;
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnPopulateMesh(List<UIVertex> vertices)
    {
        if (sprite is not { } s)
        {
            base.OnPopulateMesh(vertices);
            return;
        }
        var r = rectTransform.rect;
        if (_type == ImageType.Sliced && hasBorder)
        {
            SlicedGeometry.Build(vertices, r, s, pixelsPerUnit, _fillCenter, color);
            return;
        }
        var texture = new Vector2(s.texture.width, s.texture.height);
        AddQuad(vertices, r.min, r.max, s.rect.min / texture, s.rect.max / texture, color);
    }
}
