using Engine.CanvasUI;
using Engine.Core;
using Engine.Mathematics;
using Widgets.Tweens;

namespace Mirel.SceneFx;

/// <summary>A colour tween over the canvas UI's graphics of <see cref="target"/> (and its descendants, with <see cref="include_children"/>).</summary>
public sealed class EngineUITweenColor : WidgetTweener
{
    public Color from = Color.white;
    public Color to = Color.white;
    public bool include_children = true;
    public Transform? target;

    [NonSerialized]
    private Graphic[] _graphics = [];

    /// <summary>The graphics coloured, found on first use and kept.</summary>
    public Graphic[] graphics
    {
        get
        {
            if (_graphics.Length == 0 && target is not null)
            {
                _graphics = include_children
                    ? target.GetComponentsInChildren<Graphic>(true)
                    : target.GetComponent<Graphic>() is { } one ? [one] : [];
            }
            return _graphics;
        }
    }

    /// <summary>The first graphic's colour (white without one); setting colours every graphic.</summary>
    public Color value
    {
        get => graphics.Length > 0 ? graphics[0].color : Color.white;
        set
        {
            foreach (var graphic in graphics)
            {
                graphic.color = value;
            }
        }
    }

    public Color color
    {
        get => value;
        set => this.value = value;
    }

    /// <summary>Starts the toolkit's own colour tween on <paramref name="go"/> from its current colour to <paramref name="color"/>.</summary>
    public static WidgetTweenColor Begin(SceneObject go, float duration, Color color) => WidgetTweenColor.Begin(go, duration, color);

    /// <summary>The same from <paramref name="from"/>: the tween's value is set to it first.</summary>
    public static WidgetTweenColor Begin(SceneObject go, float duration, Color from, Color to)
    {
        ArgumentNullException.ThrowIfNull(go);
        var current = go.GetComponent<WidgetTweenColor>() ?? go.AddComponent<WidgetTweenColor>();
        current.value = from;
        return WidgetTweenColor.Begin(go, duration, to);
    }

    public void SetStartToCurrentValue() => from = value;

    public void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);
}
