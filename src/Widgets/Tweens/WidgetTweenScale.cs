/*
 * Resizes an object between two local scales as the base tweener hands over its eased factor.
 */
using System.Numerics;
using Engine.Core;

namespace Widgets.Tweens;

/// <summary>Tweens the local scale of its object.</summary>
public sealed class WidgetTweenScale : WidgetTweener
{
    /// <summary>
    /// Starts at one because a zero default would collapse the object when an end is left unset.
    /// </summary>
    public Vector3 from = Vector3.One;

    public Vector3 to = Vector3.One;

    public static WidgetTweenScale Begin(SceneObject sceneObject, float duration, Vector3 scale)
    {
        var tween = Begin<WidgetTweenScale>(sceneObject, duration);
        tween.from = sceneObject.Transform.LocalScale;
        tween.to = scale;
        if (duration <= 0f)
        {
            // Begin reset the easing to linear, so 1 gives the target.
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }

    protected override void OnUpdate(float factor, bool isFinished) => Transform.LocalScale = Vector3.Lerp(from, to, factor);
}
