/*
 * Tests two ways a server gets rid of a connection that costs it something: a login deadline that
 * heartbeats do not extend, and a limit on bytes waiting for a peer that does not read. Both rest
 * on ProbationFixture, which sets a one-second deadline, a 16 KiB outbound limit and message rates
 * high enough to keep the rate limit out of the way. The close reason is read from the captured
 * log, which may lag a little behind the close itself.
 */
using System.Net.Sockets;
using Mahjong.Protocol;

namespace Integration.Tests.Server;

/// <summary>Connections that never log in, and a peer that sends without reading what it is sent.</summary>
public sealed class ProbationTests(ProbationFixture server) : IClassFixture<ProbationFixture>
{
    [Fact]
    public async Task A_connection_that_does_not_log_in_in_time_is_closed_though_it_sends_heartbeats()
    {
        await using var lurker = await server.ConnectAsync(server.Endpoints.LobbyPort);
        await using var player = await server.ConnectAsync(server.Endpoints.LoginPort);
        await player.SendAsync(new LoginRequest { DeviceId = "logs-in" }, Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultOk, (await player.ReceiveAsync<LoginReply>(Timeouts.Token())).Result);

        var lurkerAnswered = 0;
        // Twenty beats with pauses of 200 ms take about 4 s, well past the one-second deadline.
        for (var beat = 0; beat < 20; beat++)
        {
            await lurker.SendAsync(new Heartbeat { ClientTimeMs = beat }, Timeouts.Token());
            // A null at the end of the connection also fails this pattern, so the loop stops at
            // the close.
            if (await lurker.ReceiveAsync(Timeouts.Token()) is not Heartbeat)
            {
                break;
            }
            lurkerAnswered++;
            await player.SendAsync(new Heartbeat { ClientTimeMs = beat }, Timeouts.Token());
            Assert.Equal(beat, (await player.ReceiveAsync<Heartbeat>(Timeouts.Token())).ClientTimeMs);
            await Task.Delay(ProbationFixture.LoginTimeout / 5);
        }

        // At least 1 shows that heartbeats are answered before login; at most 19 shows that the
        // close came before the loop ran out.
        Assert.InRange(lurkerAnswered, 1, 19);
        Assert.NotNull(await server.Logs.WaitForAsync(l => l.Contains(" on lobby closed: not logged in within 1 s", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_peer_that_does_not_read_is_dropped_once_its_unwritten_bytes_pass_the_limit()
    {
        // A small receive buffer lets little pile up on this side, so the replies back up into the
        // server's own buffer sooner.
        using var tcp = new TcpClient { ReceiveBufferSize = 4096 };
        await tcp.ConnectAsync("127.0.0.1", server.Endpoints.LoginPort);
        // Serves only to encode messages into packets; the bytes go out on the raw socket, which
        // never reads.
        await using var encoder = await server.ConnectAsync(server.Endpoints.LoginPort);
        var heartbeats = Enumerable.Range(0, 4000).SelectMany(i => encoder.Encode(new Heartbeat { ClientTimeMs = i })).ToArray();
        var stream = tcp.GetStream();
        // Logging in first keeps the login deadline from closing the connection before the buffer
        // limit does.
        await stream.WriteAsync(encoder.Encode(new LoginRequest { DeviceId = "does-not-read" }));
        using var stop = new CancellationTokenSource(Timeouts.Patience);
        try
        {
            while (!server.Logs.Lines.Any(l => l.Contains("closed: outbound buffer full", StringComparison.Ordinal)))
            {
                await stream.WriteAsync(heartbeats, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            // The server dropped the connection while the peer was still writing.
        }

        // Running out of patience is swallowed above as well, so this check is what tells a drop
        // for the right reason from any other end.
        Assert.NotNull(await server.Logs.WaitForAsync(l => l.Contains(" on login closed: outbound buffer full: the peer does not keep up", StringComparison.Ordinal)));
    }
}
