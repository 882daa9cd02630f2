namespace Widgets.Tweens;

/// <summary>The curve from a tween's linear progress to the factor it samples.</summary>
public enum TweenMethod
{
    Linear,

    /// <summary>Slow start: 1 − sin(½π(1 − t)).</summary>
    EaseIn,

    /// <summary>Slow end: sin(½πt).</summary>
    EaseOut,

    /// <summary>Slow at both ends: t − sin(2πt) / 2π.</summary>
    EaseInOut,
}
