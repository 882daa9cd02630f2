using Engine.Core;
using Engine.Mathematics;

namespace Widgets.Tweens;

/// <summary>Tweens the colour of the widget on its object from <see cref="from"/> to <see cref="to"/>, each channel linearly by the factor.</summary>
public sealed class WidgetTweenColor : WidgetTweener
{
    public Color from = Color.white;

    public Color to = Color.white;

    /// <summary>The widget's colour (white when the object has no widget).</summary>
    public Color value
    {
        get => GetComponent<Widget>()?.color ?? Color.white;
        set
        {
            if (GetComponent<Widget>() is { } widget)
            {
                widget.color = value;
            }
        }
    }

    /// <summary>Tweens the colour of <paramref name="sceneObject"/>'s widget from its current colour to <paramref name="color"/>; a duration of 0 or less sets it at once.</summary>
    public static WidgetTweenColor Begin(SceneObject sceneObject, float duration, Color color)
    {
        var tween = Begin<WidgetTweenColor>(sceneObject, duration);
        tween.from = tween.value;
        tween.to = color;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Lerp(from, to, factor);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));
}
