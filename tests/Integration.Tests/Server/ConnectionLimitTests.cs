/*
 * Checks that a server caps connections per address and in total, thins out its refusal log and
 * holds back a sender that is too fast. Tests share one host from the fixture, so each connects
 * from loopback addresses of its own, built by From, to keep the counts per address apart.
 * IsServedAsync tells a served connection from a refused one by a heartbeat, and the host's log
 * lines confirm the reason. Connections count against the shared total until closed, so each test
 * disposes what it opened.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Mahjong.Protocol;
using ProtocolClient;

namespace Integration.Tests.Server;

/// <summary>Hostile clients against the connection limits: many connections from one address and from many, and a sender the server reads slowly.</summary>
public sealed class ConnectionLimitTests(ConnectionLimitsFixture server) : IClassFixture<ConnectionLimitsFixture>
{
    private static IPAddress From(int host) => IPAddress.Parse("127.0.10." + host);

    /// <summary>Whether the connection is served: a heartbeat is answered (false when the server closed it instead).</summary>
    private static async Task<bool> IsServedAsync(PacketClient client)
    {
        await client.SendAsync(new Heartbeat { ClientTimeMs = 1 }, Timeouts.Token());
        return await client.ReceiveAsync(Timeouts.Token()) is Heartbeat;
    }

    [Fact]
    public async Task Past_the_limits_per_address_and_in_all_new_connections_are_refused_and_logged_and_the_rest_are_served()
    {
        var held = new List<PacketClient>();
        try
        {
            // Connections alternate between the login and lobby ports, so the counts are shown to
            // run across ports. Each must answer before the next is opened, which proves it was
            // admitted.
            async Task HoldAsync(int host, int count)
            {
                for (var i = 0; i < count; i++)
                {
                    var client = await server.ConnectAsync(i % 2 == 0 ? server.Endpoints.LoginPort : server.Endpoints.LobbyPort, From(host));
                    held.Add(client);
                    Assert.True(await IsServedAsync(client));
                }
            }
            // The address fills its 5 places on login and lobby, then its sixth connection is
            // refused on the game port.
            await HoldAsync(1, ConnectionLimitsFixture.PerAddress);
            await using (var sixth = await server.ConnectAsync(server.Endpoints.GamePort, From(1)))
            {
                Assert.False(await IsServedAsync(sixth));
            }
            await HoldAsync(2, ConnectionLimitsFixture.PerAddress);
            // Two addresses hold 10 by now, so this adds 12 - 10 = 2. The next connection comes
            // from an address holding none, so only the total can refuse it.
            await HoldAsync(3, ConnectionLimitsFixture.Total - held.Count);
            await using (var beyondTotal = await server.ConnectAsync(server.Endpoints.LoginPort, From(4)))
            {
                Assert.False(await IsServedAsync(beyondTotal));
            }
            Assert.Contains("Warning: Connection from 127.0.10.1 to game refused: the address holds its limit of 5 connections", server.Logs.Lines);
            Assert.Contains("Warning: Connection from 127.0.10.4 to login refused: the server holds its limit of 12 connections", server.Logs.Lines);

            await held[0].DisposeAsync();
            // Taken off the list so that the cleanup does not dispose it again. Its place may come
            // free a moment after the close, hence the retries.
            held.RemoveAt(0);
            Assert.True(await EventuallyServedAsync(From(4)));
        }
        finally
        {
            foreach (var client in held)
            {
                await client.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task A_flood_of_connections_from_one_address_is_refused_in_a_few_log_lines_and_others_are_still_served()
    {
        // Only lines logged from here on are counted below.
        var before = server.Logs.Lines.Count;
        var flood = await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => server.ConnectAsync(server.Endpoints.LoginPort, From(20))));
        try
        {
            // The flood's connections are still open here. Its address can hold at most 5 of the
            // 12 places, which leaves room for the bystander.
            await using var bystander = await server.ConnectAsync(server.Endpoints.LoginPort, From(21));
            Assert.True(await IsServedAsync(bystander));
            await bystander.SendAsync(new LoginRequest { DeviceId = "bystander" }, Timeouts.Token());
            Assert.Equal((int)ResultCode.ResultOk, (await bystander.ReceiveAsync<LoginReply>(Timeouts.Token())).Result);
        }
        finally
        {
            foreach (var client in flood)
            {
                await client.DisposeAsync();
            }
        }
        var refusals = server.Logs.Lines.Skip(before).Where(l => l.Contains("Connection from 127.0.10.20 to login refused", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(refusals);
        // Of 300 connections at least 295 are refused, so fewer than 295 lines means that some
        // refusals shared one. The summary line awaited next accounts for those.
        Assert.True(refusals.Count < 300 - ConnectionLimitsFixture.PerAddress, "every refusal had a line of its own");
        Assert.NotNull(await server.Logs.WaitForAsync(l => l.EndsWith(" more connections refused at the limits", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_sender_read_slowly_waits_in_its_own_window_not_in_the_server_s_memory()
    {
        await using var client = await server.ConnectAsync(server.Endpoints.LoginPort, From(30));
        // Encoded once into a single block of 2000 messages, so the loop can send faster than the
        // server's rate without encoding again.
        var heartbeats = Enumerable.Range(0, 2000).SelectMany(i => client.Encode(new Heartbeat { ClientTimeMs = i })).ToArray();
        // If the server never closes the connection, this token cancels the send. That exception
        // is not caught below, so the test fails rather than loops on.
        using var stop = new CancellationTokenSource(Timeouts.Patience);
        try
        {
            // Until the server ends it for never logging in: all the while it reads faster than it may handle.
            while (true)
            {
                await client.SendRawAsync(heartbeats, stop.Token);
            }
        }
        catch (IOException)
        {
        }

        var closed = await server.Logs.WaitForAsync(l => l.Contains(" on login closed: not logged in within 4 s", StringComparison.Ordinal));
        Assert.NotNull(closed);
        // With a limit of 32768 bytes the accepted range is 16384 to 49152. The lower end proves
        // the buffer really filled, and the upper end allows 16 KiB above the limit.
        Assert.InRange(HeldUnread(closed), ConnectionLimitsFixture.ReceiveBuffer / 2, ConnectionLimitsFixture.ReceiveBuffer + (16 * 1024));
    }

    /// <summary>
    /// Reads the peak from the log line. A line without that phrase leaves an empty group, and the
    /// parse throws.
    /// </summary>
    private static long HeldUnread(string line) =>
        long.Parse(Regex.Match(line, @"at most (\d+) bytes held unread").Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Tries a fresh connection up to 100 times with 50 ms between, so about 5 seconds of waiting
    /// plus the connection times, before giving up with false.
    /// </summary>
    private async Task<bool> EventuallyServedAsync(IPAddress from)
    {
        for (var attempt = 0; attempt < 100; attempt++)
        {
            await using var client = await server.ConnectAsync(server.Endpoints.LoginPort, from);
            if (await IsServedAsync(client))
            {
                return true;
            }
            await Task.Delay(50);
        }
        return false;
    }
}
