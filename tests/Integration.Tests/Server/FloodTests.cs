/*
 * Sends ten times the allowed burst of heartbeats in one write, then reads the replies. Each must
 * come back once and in order, which shows that excess messages are delayed and not dropped. A
 * login on the same connection afterwards shows that it is still usable.
 */
using Mahjong.Protocol;

namespace Integration.Tests.Server;

public sealed class FloodTests(TightLimitsFixture server) : IClassFixture<TightLimitsFixture>
{
    [Fact]
    public async Task A_flood_beyond_the_burst_is_read_more_slowly_but_every_message_is_answered()
    {
        await using var client = await server.ConnectAsync(server.Endpoints.LoginPort);
        const int Flood = TightLimitsFixture.Burst * 10;

        await client.SendRawAsync(Enumerable.Range(1, Flood).SelectMany(i => client.Encode(new Heartbeat { ClientTimeMs = i })).ToArray(), Timeouts.Token());

        for (var i = 1; i <= Flood; i++)
        {
            Assert.Equal(i, (await client.ReceiveAsync<Heartbeat>(Timeouts.Token())).ClientTimeMs);
        }
        await client.SendAsync(new LoginRequest { DeviceId = "after-the-flood" }, Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultOk, (await client.ReceiveAsync<LoginReply>(Timeouts.Token())).Result);
    }
}
