using Engine.Platform;

namespace Desktop.Backends;

/// <summary>
/// Keeps the display awake while <c>Screen.sleepTimeout</c> is <see cref="SleepTimeout.NeverSleep"/>,
/// by resetting the system's idle timer every <see cref="ResetInterval"/> seconds (as video players
/// do). Any other value leaves the system's own setting in charge: a desktop cannot make its screen
/// sleep sooner than the user chose. Main thread, once a frame.
/// </summary>
internal sealed class ScreenSleepGuard(Action resetIdleTimer, Func<double> seconds)
{
    public const double ResetInterval = 20.0;

    private double? _lastReset;

    public void Update(int sleepTimeout)
    {
        if (sleepTimeout != SleepTimeout.NeverSleep)
        {
            _lastReset = null;
            return;
        }
        var now = seconds();
        if (_lastReset is { } last && now - last < ResetInterval)
        {
            return;
        }
        _lastReset = now;
        resetIdleTimer();
    }
}
