namespace Widgets.Tweens;

public enum TweenStyle
{
    /// <summary>Plays once and disables itself.</summary>
    Once,

    /// <summary>Starts over from the beginning each time it reaches the end.</summary>
    Loop,

    /// <summary>Turns around at each end.</summary>
    PingPong,
}
