using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Widgets.Sprites;

/// <summary>
/// A sprite of a widget atlas drawn over the widget's rectangle, whole (<see cref="WidgetSpriteType.Simple"/>)
/// or in nine slices by the sprite's borders (<see cref="WidgetSpriteType.Sliced"/>); one atlas
/// pixel is one widget unit. Drawn with the atlas's material unless the widget sets its own.
/// </summary>
public sealed class WidgetSprite : Widget
{
    [SerializeField]
    private WidgetAtlas? _atlas;

    [SerializeField]
    private string _spriteName = string.Empty;

    [SerializeField]
    private WidgetSpriteType _type;

    [SerializeField]
    private bool _fillCenter = true;

    public WidgetAtlas? atlas
    {
        get => _atlas;
        set => _atlas = value;
    }

    public string spriteName
    {
        get => _spriteName;
        set => _spriteName = value ?? string.Empty;
    }

    public WidgetSpriteType type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>Whether a sliced sprite draws its centre part.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set => _fillCenter = value;
    }

    /// <summary>The atlas entry drawn, or null when the atlas lacks it.</summary>
    public WidgetSpriteData? GetAtlasSprite() => _atlas is { IsDestroyed: false } a ? a.GetSpriteData(_spriteName) : null;

    public override Texture? mainTexture => _atlas is { IsDestroyed: false } a ? a.texture : null;

    protected override Material? defaultMaterial => _atlas is { IsDestroyed: false } a ? a.spriteMaterial : null;

    /// <summary>Sets the size to the sprite's pixels.</summary>
    public override void MakePixelPerfect()
    {
        if (GetAtlasSprite() is { } data)
        {
            width = data.width;
            height = data.height;
        }
    }

    public override void OnFill(WidgetGeometry geometry, Color tint)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        if (GetAtlasSprite() is not { } data)
        {
            return;
        }
        var (min, max) = LocalRect;
        var (uvMin, uvMax) = _atlas!.Uv(data.x, data.y, data.width, data.height);
        if (_type == WidgetSpriteType.Simple || !data.hasBorder)
        {
            geometry.AddQuad(min, max, uvMin, uvMax, tint);
            return;
        }
        var tex = _atlas.texture!;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        Slice(min.X, max.X, data.borderLeft, data.borderRight, xs);
        Slice(min.Y, max.Y, data.borderBottom, data.borderTop, ys);
        Slice(uvMin.X, uvMax.X, data.borderLeft / (float)tex.width, data.borderRight / (float)tex.width, us, shrink: false);
        Slice(uvMin.Y, uvMax.Y, data.borderBottom / (float)tex.height, data.borderTop / (float)tex.height, vs, shrink: false);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !_fillCenter)
                {
                    continue;
                }
                if (xs[column + 1] - xs[column] <= 0f || ys[row + 1] - ys[row] <= 0f)
                {
                    continue;
                }
                geometry.AddQuad(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]), new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1]), tint);
            }
        }
    }

    /// <summary>The four edges of three slices from <paramref name="from"/> to <paramref name="to"/>; borders wider than the span together shrink in proportion.</summary>
    private static void Slice(float from, float to, float first, float last, Span<float> edges, bool shrink = true)
    {
        var span = to - from;
        if (shrink && first + last > span && first + last > 0f)
        {
            var k = span / (first + last);
            first *= k;
            last *= k;
        }
        edges[0] = from;
        edges[1] = from + first;
        edges[2] = to - last;
        edges[3] = to;
    }
}
