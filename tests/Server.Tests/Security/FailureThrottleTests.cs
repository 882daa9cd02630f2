using Microsoft.Extensions.Time.Testing;
using Server.Security;

namespace Server.Tests.Security;

public class FailureThrottleTests
{
    private readonly FakeTimeProvider _clock = new();

    [Fact]
    public void A_key_is_blocked_at_its_limit_until_the_window_that_its_first_failure_opened_ends()
    {
        var throttle = new FailureThrottle(_clock, limit: 3, TimeSpan.FromMinutes(10), capacity: 100);
        throttle.RecordFailure("alice");
        _clock.Advance(TimeSpan.FromMinutes(6));
        throttle.RecordFailure("alice");
        Assert.False(throttle.IsBlocked("alice"));

        throttle.RecordFailure("alice");

        Assert.True(throttle.IsBlocked("alice"));
        Assert.False(throttle.IsBlocked("bob"));
        _clock.Advance(TimeSpan.FromMinutes(4));
        Assert.False(throttle.IsBlocked("alice"));
    }

    [Fact]
    public void A_reset_forgets_the_failures()
    {
        var throttle = new FailureThrottle(_clock, limit: 1, TimeSpan.FromMinutes(10), capacity: 100);
        throttle.RecordFailure("alice");

        throttle.Reset("alice");

        Assert.False(throttle.IsBlocked("alice"));
    }

    [Fact]
    public void A_full_throttle_drops_expired_windows_first_then_the_oldest()
    {
        var throttle = new FailureThrottle(_clock, limit: 1, TimeSpan.FromMinutes(10), capacity: 2);
        throttle.RecordFailure("old");
        _clock.Advance(TimeSpan.FromMinutes(1));
        throttle.RecordFailure("newer");

        throttle.RecordFailure("newest");

        Assert.False(throttle.IsBlocked("old"));
        Assert.True(throttle.IsBlocked("newer"));
        Assert.True(throttle.IsBlocked("newest"));
    }
}
