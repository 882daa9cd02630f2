using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Widgets.Text;

/// <summary>
/// Text in a dynamic font (<see cref="trueTypeFont"/>, null for the system face) or a bitmap
/// font, at <see cref="fontSize"/> pixels, aligned left, centre or right, placed vertically by the
/// pivot, with the colour markup of <see cref="ColorMarkup"/> (unless <see cref="supportEncoding"/>
/// is off). What does not fit is handled by <see cref="overflowMethod"/>. Layout uses the font's
/// own advances (<see cref="IGlyphMetrics"/>), so it is the same headless and in the window.
/// </summary>
public sealed class WidgetLabel : Widget
{
    [SerializeField]
    private string _text = string.Empty;

    [SerializeField]
    private Font? _trueTypeFont;

    [SerializeField]
    private WidgetBitmapFont? _bitmapFont;

    [SerializeField]
    private int _fontSize = 16;

    [SerializeField]
    private TextAlignment _alignment;

    [SerializeField]
    private LabelOverflow _overflowMethod = LabelOverflow.ShrinkContent;

    [SerializeField]
    private float _spacingX;

    [SerializeField]
    private float _spacingY;

    [SerializeField]
    private int _maxLineCount;

    [SerializeField]
    private bool _supportEncoding = true;

    [NonSerialized]
    private (string, Font?, WidgetBitmapFont?, int, int, int, LabelOverflow, float, float, int, bool)? _laidOutFor;

    [NonSerialized]
    private TextLayout? _layout;

    [NonSerialized]
    private string _processedText = string.Empty;

    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Font? trueTypeFont
    {
        get => _trueTypeFont;
        set => _trueTypeFont = value;
    }

    /// <summary>A bitmap font to draw with instead of the dynamic font (null: dynamic).</summary>
    public WidgetBitmapFont? bitmapFont
    {
        get => _bitmapFont;
        set => _bitmapFont = value;
    }

    public int fontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public TextAlignment alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public LabelOverflow overflowMethod
    {
        get => _overflowMethod;
        set => _overflowMethod = value;
    }

    /// <summary>Extra space after every character.</summary>
    public float spacingX
    {
        get => _spacingX;
        set => _spacingX = value;
    }

    /// <summary>Extra space between lines.</summary>
    public float spacingY
    {
        get => _spacingY;
        set => _spacingY = value;
    }

    /// <summary>Most lines shown (0: any number).</summary>
    public int maxLineCount
    {
        get => _maxLineCount;
        set => _maxLineCount = Math.Max(0, value);
    }

    public bool supportEncoding
    {
        get => _supportEncoding;
        set => _supportEncoding = value;
    }

    /// <summary>The text as laid out: without markup.</summary>
    public string processedText
    {
        get
        {
            Layout();
            return _processedText;
        }
    }

    /// <summary>The layout of the text as drawn (after shrinking, clamping or resizing).</summary>
    public TextLayout layout => Layout();

    /// <summary>The font size drawn at: <see cref="fontSize"/>, or less after shrinking.</summary>
    public float finalFontSize => Layout().Size;

    /// <summary>Width and height of the text as drawn.</summary>
    public Vector2 printedSize
    {
        get
        {
            var l = Layout();
            return new Vector2(l.Width, l.Height);
        }
    }

    /// <summary>The metrics the text is laid out with.</summary>
    public IGlyphMetrics metrics => _bitmapFont is { IsDestroyed: false } b ? b : _trueTypeFont is { IsDestroyed: false } f ? TrueTypeMetrics.Of(f) : WidgetFonts.DefaultMetrics;

    public override Texture? mainTexture => _bitmapFont is { IsDestroyed: false, atlas: { } a } ? a.texture : null;

    internal override Font? glyphFont => FillsGlyphs ? _trueTypeFont : null;

    internal override bool FillsGlyphs => _bitmapFont is not { IsDestroyed: false };

    protected override Material? defaultMaterial => _bitmapFont is { IsDestroyed: false, atlas: { } a } ? a.spriteMaterial : null;

    /// <summary>Resizes the rectangle to the text on one line (or its lines).</summary>
    public override void MakePixelPerfect()
    {
        var (plain, colors) = Processed();
        var l = TextLayout.Build(plain, colors, metrics, _fontSize, 0f, _spacingX, _spacingY, _maxLineCount);
        width = (int)MathF.Ceiling(l.Width);
        height = (int)MathF.Ceiling(l.Height);
    }

    /// <summary>Where the pen stands before the character at <paramref name="index"/> of <see cref="processedText"/> (after the last one for the text's length), in local space: x and the top of its line.</summary>
    public Vector2 GetCaretPosition(int index)
    {
        var l = Layout();
        var chars = l.Characters;
        var (x, line) = (0f, 0);
        foreach (var c in chars)
        {
            if (c.Index >= index)
            {
                (x, line) = (c.X, c.Line);
                return LineOrigin(l, line) + new Vector2(x, 0f);
            }
            (x, line) = (c.X + c.Advance, c.Line);
        }
        return LineOrigin(l, line) + new Vector2(x, 0f);
    }

    public override void OnFill(WidgetGeometry geometry, Color tint)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        var l = Layout();
        var bitmap = _bitmapFont is { IsDestroyed: false, atlas: { texture: not null } } b ? b : null;
        var scale = bitmap is null ? 1f : l.Size / bitmap.size;
        foreach (var c in l.Characters)
        {
            if (c.Codepoint is ' ' or '\t')
            {
                continue;
            }
            var pen = LineOrigin(l, c.Line) + new Vector2(c.X, 0f);
            var color = new Color(c.Color.r * tint.r, c.Color.g * tint.g, c.Color.b * tint.b, c.Color.a * tint.a);
            if (bitmap is null)
            {
                geometry.AddGlyph(c.Codepoint, pen, l.Size, color);
            }
            else if (bitmap.TryGetGlyph(c.Codepoint, out var rect, out var offset))
            {
                var min = new Vector2(pen.X + (offset.X * scale), pen.Y - ((offset.Y + rect.W) * scale));
                var max = min + new Vector2(rect.Z * scale, rect.W * scale);
                var (uvMin, uvMax) = bitmap.atlas!.Uv(rect.X, rect.Y, rect.Z, rect.W);
                geometry.AddQuad(min, max, uvMin, uvMax, color);
            }
        }
    }

    /// <summary>Local position of the top of line <paramref name="line"/> at its aligned start.</summary>
    private Vector2 LineOrigin(TextLayout l, int line)
    {
        var (min, max) = LocalRect;
        var lineWidth = line < l.LineWidths.Count ? l.LineWidths[line] : 0f;
        var x = _alignment switch
        {
            TextAlignment.Center => min.X + ((max.X - min.X - lineWidth) / 2f),
            TextAlignment.Right => max.X - lineWidth,
            _ => min.X,
        };
        // Vertically by the pivot: top-pivoted text hangs from the top, bottom-pivoted sits on the bottom.
        var top = max.Y - ((max.Y - min.Y - l.Height) * (1f - pivot.Y));
        return new Vector2(MathF.Round(x), MathF.Round(top - (line * l.LineHeight)));
    }

    private (string Text, Color[] Colors) Processed()
    {
        if (_supportEncoding)
        {
            return ColorMarkup.Parse(_text, Color.white);
        }
        var colors = new Color[_text.Length];
        Array.Fill(colors, Color.white);
        return (_text, colors);
    }

    private TextLayout Layout()
    {
        var key = (_text, _trueTypeFont, _bitmapFont, _fontSize, width, height, _overflowMethod, _spacingX, _spacingY, _maxLineCount, _supportEncoding);
        if (_layout is not null && _laidOutFor == key)
        {
            return _layout;
        }
        var (plain, colors) = Processed();
        _processedText = plain;
        var m = metrics;
        TextLayout result;
        switch (_overflowMethod)
        {
            case LabelOverflow.ResizeFreely:
                result = TextLayout.Build(plain, colors, m, _fontSize, 0f, _spacingX, _spacingY, _maxLineCount);
                width = (int)MathF.Ceiling(result.Width);
                height = (int)MathF.Ceiling(result.Height);
                break;
            case LabelOverflow.ResizeHeight:
                result = TextLayout.Build(plain, colors, m, _fontSize, width, _spacingX, _spacingY, _maxLineCount);
                height = (int)MathF.Ceiling(result.Height);
                break;
            case LabelOverflow.ClampContent:
                result = TextLayout.Build(plain, colors, m, _fontSize, width, _spacingX, _spacingY, _maxLineCount);
                var fitting = (int)Math.Max(0f, MathF.Floor((height - _fontSize) / result.LineHeight) + 1f);
                result.KeepLines(fitting);
                break;
            default:
                result = Shrunk(plain, colors, m);
                break;
        }
        _layout = result;
        // The key after resizing, so that the new size does not count as a change.
        _laidOutFor = (_text, _trueTypeFont, _bitmapFont, _fontSize, width, height, _overflowMethod, _spacingX, _spacingY, _maxLineCount, _supportEncoding);
        return result;
    }

    /// <summary>The largest size from <see cref="fontSize"/> down whose wrapped text fits the rectangle (1 pixel at least).</summary>
    private TextLayout Shrunk(string plain, Color[] colors, IGlyphMetrics m)
    {
        for (var size = _fontSize; ; size--)
        {
            var l = TextLayout.Build(plain, colors, m, size, width, _spacingX, _spacingY, _maxLineCount);
            if (size == 1 || (l.Height <= height && l.Width <= width))
            {
                return l;
            }
        }
    }
}
