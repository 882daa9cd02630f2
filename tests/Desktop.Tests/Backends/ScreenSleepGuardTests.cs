/*
 * Drives the guard with a hand-set clock and records the time of each reset.
 */
using Desktop.Backends;
using Engine.Platform;

namespace Desktop.Tests.Backends;

public class ScreenSleepGuardTests
{
    [Fact]
    public void Never_sleep_resets_the_idle_timer_at_once_and_then_every_interval_other_settings_never()
    {
        var now = 0.0;
        var resets = new List<double>();
        var guard = new ScreenSleepGuard(() => resets.Add(now), () => now);

        // At 10.0 only 9 s have passed since the reset at 1.0, so nothing happens; at 21.5 it is
        // 20.5 s. The 60 at 30.0 ends "never sleep", so 31.0 resets although only 9.5 s have
        // passed.
        foreach (var (time, timeout) in new[] { (0.0, SleepTimeout.SystemSetting), (1.0, SleepTimeout.NeverSleep), (10.0, SleepTimeout.NeverSleep), (21.5, SleepTimeout.NeverSleep), (30.0, 60), (31.0, SleepTimeout.NeverSleep) })
        {
            now = time;
            guard.Update(timeout);
        }

        // Leaving "never sleep" and coming back starts over at once.
        Assert.Equal([1.0, 21.5, 31.0], resets);
    }
}
