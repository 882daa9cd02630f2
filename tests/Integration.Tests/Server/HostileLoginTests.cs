/*
 * Attacks the login and lobby limits of one shared host and checks both that the attacker is
 * stopped and that other players are not. Requests mostly go through AskAsync, which opens a
 * connection for each, so the limits are shown to hold by address or account and not by
 * connection. Every login test has its own address block and account names, because the host's
 * counters outlast a test. EnterAsync and JoinAsync show whether a session token or a table ticket
 * is still honoured.
 */
using System.Net;
using Google.Protobuf;
using Mahjong.Protocol;

namespace Integration.Tests.Server;

/// <summary>Hostile clients against the login and lobby limits: racing guesses, guesses from many addresses, replayed logins and rejoins, double matching.</summary>
public sealed class HostileLoginTests(HostileLimitsFixture server) : IClassFixture<HostileLimitsFixture>
{
    /// <summary>
    /// The block belongs to a test and the host to a client within it: From(2, 7) is 127.0.2.7.
    /// Reusing a block would carry over counts from another test.
    /// </summary>
    private static IPAddress From(int block, int host) => IPAddress.Parse($"127.0.{block}.{host}");

    private async Task<T> AskAsync<T>(IMessage request, IPAddress from)
        where T : class, IMessage
    {
        await using var connection = await server.ConnectAsync(server.Endpoints.LoginPort, from);
        await connection.SendAsync(request, Timeouts.Token());
        return await connection.ReceiveAsync<T>(Timeouts.Token());
    }

    /// <summary>
    /// The password is the same for each account, so the tests can later log in as the owner with
    /// right-one.
    /// </summary>
    private Task<RegisterReply> RegisterAsync(string account, IPAddress from) =>
        AskAsync<RegisterReply>(new RegisterRequest { Account = account, Password = "right-one", Nickname = account }, from);

    private Task<LoginReply> LoginAsync(string account, string password, IPAddress from) =>
        AskAsync<LoginReply>(new LoginRequest { Account = account, Password = password, DeviceId = "d" }, from);

    [Fact]
    public async Task Guesses_sent_together_from_one_address_get_only_the_allowed_checks()
    {
        await RegisterAsync("racer", From(1, 1));
        var connections = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.ConnectAsync(server.Endpoints.LoginPort, From(1, 2))));
        try
        {
            // All 200 guesses are sent before any reply is read, so many are in progress together.
            // A limit that counted a failure only after checking the password would let more than
            // 5 through.
            foreach (var connection in connections)
            {
                for (var guess = 0; guess < 20; guess++)
                {
                    await connection.SendAsync(new LoginRequest { Account = "racer", Password = "guess-" + guess, DeviceId = "d" }, Timeouts.Token());
                }
            }
            var replies = await Task.WhenAll(connections.Select(async c =>
            {
                var results = new List<int>();
                for (var guess = 0; guess < 20; guess++)
                {
                    results.Add((await c.ReceiveAsync<LoginReply>(Timeouts.Token())).Result);
                }
                return results;
            }));

            var all = replies.SelectMany(r => r).ToList();
            // Of 10 × 20 = 200 guesses, 5 are checked and found wrong and the other 195 are
            // throttled.
            Assert.Equal(HostileLimitsFixture.PairFailures, all.Count(r => r == (int)ResultCode.ResultWrongCredentials));
            Assert.Equal(all.Count - HostileLimitsFixture.PairFailures, all.Count(r => r == (int)ResultCode.ResultThrottled));
        }
        finally
        {
            foreach (var connection in connections)
            {
                await connection.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task Guesses_from_many_addresses_are_slowed_and_the_owner_still_gets_in()
    {
        await RegisterAsync("target", From(2, 1));

        // Forty addresses, hosts 2 to 41, send one guess each, so the limit per address and
        // account is never reached and only the account's own limit can act.
        var guesses = await Task.WhenAll(Enumerable.Range(2, 40).Select(host => LoginAsync("target", "guess", From(2, host))));

        // The account's limit, then one slowed turn.
        Assert.Equal(HostileLimitsFixture.AccountFailures + 1, guesses.Count(r => r.Result == (int)ResultCode.ResultWrongCredentials));
        LoginReply owner;
        var tries = 0;
        // The owner comes from an unused address but shares the slowed account, so a try may be
        // throttled. Waiting a quarter of the one-second slowdown before each try, at most 40
        // times, gives about 10 seconds to get a turn.
        do
        {
            await Task.Delay(HostileLimitsFixture.Slowdown / 4);
            owner = await LoginAsync("target", "right-one", From(2, 200));
        }
        while (owner.Result == (int)ResultCode.ResultThrottled && ++tries < 40);
        Assert.Equal((int)ResultCode.ResultOk, owner.Result);
    }

    [Fact]
    public async Task Five_wrong_guesses_by_someone_else_do_not_lock_the_owner_out()
    {
        await RegisterAsync("owner", From(3, 1));
        for (var guess = 0; guess < HostileLimitsFixture.AccountFailures; guess++)
        {
            Assert.Equal((int)ResultCode.ResultWrongCredentials, (await LoginAsync("owner", "guess-" + guess, From(3, 2))).Result);
        }

        // Even the right password is throttled from the guessing address. From another address it
        // is accepted, although the account has also reached its own limit of 5 failures.
        Assert.Equal((int)ResultCode.ResultThrottled, (await LoginAsync("owner", "right-one", From(3, 2))).Result);
        Assert.Equal((int)ResultCode.ResultOk, (await LoginAsync("owner", "right-one", From(3, 3))).Result);
    }

    [Fact]
    public async Task Registrations_are_counted_per_address()
    {
        var replies = new List<int>();
        // The loop runs one past the limit: with 3 allowed, accounts many0 to many2 are created
        // and many3 is throttled.
        for (var account = 0; account <= HostileLimitsFixture.Registrations; account++)
        {
            replies.Add((await RegisterAsync("many" + account, From(4, 1))).Result);
        }

        Assert.Equal([.. Enumerable.Repeat((int)ResultCode.ResultOk, HostileLimitsFixture.Registrations), (int)ResultCode.ResultThrottled], replies);
        Assert.Equal((int)ResultCode.ResultOk, (await RegisterAsync("elsewhere", From(4, 2))).Result);
    }

    [Fact]
    public async Task A_flood_of_registrations_is_told_the_server_is_busy_while_logins_go_through()
    {
        await RegisterAsync("steady", From(5, 1));

        // ToList starts all 40 registrations at once; left lazy, they would begin only after the
        // login. Each address registers once, so the limit per address plays no part, and the
        // single hash slot with its queue of 2 is what overflows.
        var flood = Enumerable.Range(2, 40).Select(host => RegisterAsync("flood" + host, From(5, host))).ToList();
        var login = LoginAsync("steady", "right-one", From(5, 250));
        var replies = await Task.WhenAll(flood);

        Assert.Equal((int)ResultCode.ResultOk, (await login).Result);
        Assert.Contains(replies, r => r.Result == (int)ResultCode.ResultThrottled && r.Message.Contains("busy", StringComparison.Ordinal));
        // Which registrations succeed depends on timing, so the test only demands that each was
        // either accepted or throttled.
        Assert.All(replies, r => Assert.Contains(r.Result, new[] { (int)ResultCode.ResultOk, (int)ResultCode.ResultThrottled }));
    }

    [Fact]
    public async Task Replayed_guest_logins_replace_their_own_token_and_never_another_player_s()
    {
        var victim = await AskAsync<LoginReply>(new LoginRequest { DeviceId = "victim-phone" }, From(6, 1));
        var replays = new List<LoginReply>();
        // Six addresses send 11 logins each for the same device, one more than the 10 allowed.
        // That gives 6 throttled replies and 60 accepted ones.
        for (var host = 2; host < 8; host++)
        {
            for (var replay = 0; replay <= HostileLimitsFixture.GuestLogins; replay++)
            {
                replays.Add(await AskAsync<LoginReply>(new LoginRequest { DeviceId = "replayed-phone" }, From(6, host)));
            }
        }

        Assert.Equal(6, replays.Count(r => r.Result == (int)ResultCode.ResultThrottled));
        var accepted = replays.Where(r => r.Result == (int)ResultCode.ResultOk).ToList();
        // The victim's token, issued first, must outlast the 60 others. Of the replayed ones the
        // newest works and the oldest has been replaced.
        Assert.Equal((int)ResultCode.ResultOk, (await EnterAsync(victim)).Result);
        Assert.Equal((int)ResultCode.ResultOk, (await EnterAsync(accepted[^1])).Result);
        Assert.Equal((int)ResultCode.ResultNotAuthorized, (await EnterAsync(accepted[0])).Result);
    }

    [Fact]
    public async Task Replayed_rejoins_replace_their_own_ticket_and_never_another_player_s()
    {
        await using var other = await TestPlayer.GuestAsync(server, "rejoin-other");
        await other.EnterLobbyAsync();
        var othersMatch = await other.QuickMatchAsync();
        await using var replayer = await TestPlayer.GuestAsync(server, "rejoin-replayer");
        await replayer.EnterLobbyAsync();
        var first = await replayer.QuickMatchAsync();

        var rejoins = new List<RejoinReply>();
        // Eleven rejoins against a limit of 10: the first ten succeed and the last is throttled.
        for (var replay = 0; replay <= HostileLimitsFixture.Rejoins; replay++)
        {
            await replayer.Lobby!.SendAsync(new RejoinRequest(), Timeouts.Token());
            rejoins.Add(await replayer.Lobby.ReceiveAsync<RejoinReply>(Timeouts.Token()));
        }

        Assert.Equal(Enumerable.Repeat((int)ResultCode.ResultOk, HostileLimitsFixture.Rejoins), rejoins.Take(HostileLimitsFixture.Rejoins).Select(r => r.Result));
        Assert.Equal((int)ResultCode.ResultThrottled, rejoins[^1].Result);
        // The other player's ticket is older than all the rejoins and must still work, while the
        // replayer's first ticket was replaced by them.
        Assert.Equal((int)ResultCode.ResultOk, (await other.JoinAsync(othersMatch)).Result);
        Assert.Equal((int)ResultCode.ResultNotAuthorized, (await replayer.JoinAsync(first)).Result);
    }

    [Fact]
    public async Task Quick_match_from_many_lobby_connections_of_one_player_seats_them_once()
    {
        // The outcome of a race varies with timing, so it is run six times. Each run needs a new
        // guest, because the one before already has a seat.
        for (var attempt = 0; attempt < 6; attempt++)
        {
            await using var player = await TestPlayer.GuestAsync(server, "double-seat-" + attempt);
            // All 24 connections are in the lobby before any asks for a match, so the requests
            // arrive close together.
            var lobbies = await Task.WhenAll(Enumerable.Range(0, 24).Select(async _ =>
            {
                var lobby = await server.ConnectAsync(server.Endpoints.LobbyPort);
                await lobby.SendAsync(new EnterLobbyRequest { PlayerId = player.Login.PlayerId, Token = player.Login.Token }, Timeouts.Token());
                await lobby.ReceiveAsync<EnterLobbyReply>(Timeouts.Token());
                return lobby;
            }));
            try
            {
                await Task.WhenAll(lobbies.Select(l => l.SendAsync(new QuickMatchRequest { RuleSet = "standard" }, Timeouts.Token())));
                var replies = await Task.WhenAll(lobbies.Select(l => l.ReceiveAsync<QuickMatchReply>(Timeouts.Token())));

                Assert.Equal(1, replies.Count(r => r.Result == (int)ResultCode.ResultOk));
            }
            finally
            {
                foreach (var lobby in lobbies)
                {
                    await lobby.DisposeAsync();
                }
            }
        }
    }

    /// <summary>
    /// Tries a login's token on a fresh lobby connection; the result code tells whether the token
    /// still stands.
    /// </summary>
    private async Task<EnterLobbyReply> EnterAsync(LoginReply login)
    {
        await using var lobby = await server.ConnectAsync(server.Endpoints.LobbyPort);
        await lobby.SendAsync(new EnterLobbyRequest { PlayerId = login.PlayerId, Token = login.Token }, Timeouts.Token());
        return await lobby.ReceiveAsync<EnterLobbyReply>(Timeouts.Token());
    }
}
