using Microsoft.Extensions.Time.Testing;
using Server.Connections;

namespace Server.Tests.Connections;

public class MessageRateLimiterTests
{
    [Fact]
    public void A_burst_passes_then_each_message_waits_for_its_token()
    {
        var clock = new FakeTimeProvider();
        var limiter = new MessageRateLimiter(clock, perSecond: 10, burst: 3);

        Assert.All(Enumerable.Range(0, 3), _ => Assert.Equal(TimeSpan.Zero, limiter.Take()));
        Assert.Equal(TimeSpan.FromMilliseconds(100), limiter.Take());
        Assert.Equal(TimeSpan.FromMilliseconds(200), limiter.Take());
    }

    [Fact]
    public void Tokens_come_back_with_time_up_to_the_burst()
    {
        var clock = new FakeTimeProvider();
        var limiter = new MessageRateLimiter(clock, perSecond: 10, burst: 3);
        for (var i = 0; i < 3; i++)
        {
            limiter.Take();
        }

        clock.Advance(TimeSpan.FromSeconds(60));

        Assert.All(Enumerable.Range(0, 3), _ => Assert.Equal(TimeSpan.Zero, limiter.Take()));
        Assert.True(limiter.Take() > TimeSpan.Zero);
    }
}
