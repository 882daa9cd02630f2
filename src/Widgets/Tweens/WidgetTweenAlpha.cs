/*
 * Fades the object's widget, or its panel when it has no widget, by writing an interpolated alpha
 * whenever the base tweener samples its eased factor.
 */
using Engine.Core;

namespace Widgets.Tweens;

/// <summary>Tweens the alpha of the widget on its object, or else of its panel.</summary>
public sealed class WidgetTweenAlpha : WidgetTweener
{
    public float from = 1f;

    public float to = 1f;

    public float value
    {
        get => GetComponent<Widget>()?.alpha ?? GetComponent<WidgetPanel>()?.alpha ?? 1f;
        set
        {
            if (GetComponent<Widget>() is { } widget)
            {
                widget.alpha = value;
            }
            else if (GetComponent<WidgetPanel>() is { } panel)
            {
                panel.alpha = value;
            }
        }
    }

    public static WidgetTweenAlpha Begin(SceneObject sceneObject, float duration, float alpha)
    {
        var tween = Begin<WidgetTweenAlpha>(sceneObject, duration);
        // Starting from the alpha in effect now lets a restart halfway through a fade go on
        // without a jump.
        tween.from = tween.value;
        tween.to = alpha;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }

    /// <summary>
    /// From 1 to 0.2, a factor of 0.5 writes 0.6.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from + ((to - from) * factor);
}
