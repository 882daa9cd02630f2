/*
 * Moves an object between two local positions by the base tweener's eased factor, with Begin
 * reusing a tween already on the object.
 */
using System.Numerics;
using Engine.Core;

namespace Widgets.Tweens;

/// <summary>Tweens the local position of its object.</summary>
public sealed class WidgetTweenPosition : WidgetTweener
{
    public Vector3 from;

    public Vector3 to;

    public static WidgetTweenPosition Begin(SceneObject sceneObject, float duration, Vector3 position)
    {
        var tween = Begin<WidgetTweenPosition>(sceneObject, duration);
        tween.from = sceneObject.Transform.LocalPosition;
        tween.to = position;
        if (duration <= 0f)
        {
            // Puts the object at the target within this call; onFinished is not invoked on this
            // path.
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }

    protected override void OnUpdate(float factor, bool isFinished) => Transform.LocalPosition = Vector3.Lerp(from, to, factor);
}
