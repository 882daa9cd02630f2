/*
 * Tests the lobby over real connections: entering with a login token, quick match, and the ticket
 * that seats a player at a table. The order runs login, lobby entry, match, then a join on the
 * game port, and the refusal tests each break one link of it. A refused peer gets one reply or
 * notice and then the end of the connection, seen as a null from the untyped ReceiveAsync. The
 * tests share one server through the class fixture, so guest names differ from test to test.
 */
using System.Security.Cryptography;
using Google.Protobuf;
using Mahjong.Protocol;

namespace Integration.Tests.Server;

public sealed class LobbyTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Entering_shows_the_profile_and_the_rule_sets()
    {
        await using var player = await TestPlayer.GuestAsync(server, "lobby-profile");

        var reply = await player.EnterLobbyAsync();

        Assert.Equal((int)ResultCode.ResultOk, reply.Result);
        Assert.Equal((player.Login.PlayerId, player.Login.Nickname, true), (reply.Profile.PlayerId, reply.Profile.Nickname, reply.Profile.IsGuest));
        Assert.Equal(["standard", "wildcard"], reply.RuleSets.Select(r => r.Id));
        Assert.All(reply.RuleSets, r => Assert.Equal(136, r.TileCount));
        Assert.Equal(0, reply.ActiveTableId);
    }

    /// <summary>
    /// The string picks the forgery in the switch below and also ends both guests' names, so the
    /// cases do not share players. A string the switch does not name falls to its last arm.
    /// </summary>
    public static TheoryData<string> Forgeries() => ["random-token", "another-player's-token", "token-for-another-id"];

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task Entry_with_a_forged_token_is_refused_and_the_connection_closed(string forgery)
    {
        await using var victim = await TestPlayer.GuestAsync(server, "victim-" + forgery);
        await using var attacker = await TestPlayer.GuestAsync(server, "attacker-" + forgery);
        // The random token has 32 bytes, the length of a real one, so its size alone cannot give
        // it away. The other two cases use tokens the server did issue, paired with an id they do
        // not belong to.
        var request = forgery switch
        {
            "random-token" => new EnterLobbyRequest { PlayerId = victim.Login.PlayerId, Token = ByteString.CopyFrom(RandomNumberGenerator.GetBytes(32)) },
            "another-player's-token" => new EnterLobbyRequest { PlayerId = victim.Login.PlayerId, Token = attacker.Login.Token },
            _ => new EnterLobbyRequest { PlayerId = victim.Login.PlayerId + 1000, Token = victim.Login.Token },
        };
        await using var lobby = await server.ConnectAsync(server.Endpoints.LobbyPort);

        await lobby.SendAsync(request, Timeouts.Token());

        var reply = await lobby.ReceiveAsync<EnterLobbyReply>(Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultNotAuthorized, reply.Result);
        Assert.Null(reply.Profile);
        Assert.Null(await lobby.ReceiveAsync(Timeouts.Token()));
    }

    [Fact]
    public async Task A_command_before_entering_closes_the_connection()
    {
        await using var lobby = await server.ConnectAsync(server.Endpoints.LobbyPort);

        // The request is valid in itself, so only the missing entry can be the reason for the
        // notice.
        await lobby.SendAsync(new QuickMatchRequest { RuleSet = "standard" }, Timeouts.Token());

        var notice = await lobby.ReceiveAsync<ErrorNotice>(Timeouts.Token());
        Assert.Contains("before entering", notice.Message, StringComparison.Ordinal);
        Assert.Null(await lobby.ReceiveAsync(Timeouts.Token()));
    }

    [Fact]
    public async Task Quick_match_seats_one_player_with_three_bots()
    {
        await using var player = await TestPlayer.GuestAsync(server, "quick-match");
        await player.EnterLobbyAsync();

        var match = await player.QuickMatchAsync("wildcard");
        var joined = await player.JoinAsync(match);

        // The lone human gets seat 0, which the checks of seats[0] and Skip(1) below rest on.
        Assert.Equal(("wildcard", 0, (uint)server.Endpoints.GamePort), (match.RuleSet, match.Seat, match.GamePort));
        Assert.Equal(32, match.Ticket.Length);
        Assert.Equal((int)ResultCode.ResultOk, joined.Result);
        var seats = joined.Snapshot.Seats;
        Assert.Equal(player.Login.PlayerId, seats[0].PlayerId);
        Assert.All(seats.Skip(1), s => Assert.True(s.IsBot));
        Assert.Equal(match.TableId, joined.Snapshot.TableId);
    }

    [Fact]
    public async Task A_ticket_is_good_for_one_join_only()
    {
        await using var player = await TestPlayer.GuestAsync(server, "one-ticket");
        await player.EnterLobbyAsync();
        var match = await player.QuickMatchAsync();
        // This join spends the ticket; the second connection then presents the same bytes.
        await player.JoinAsync(match);

        await using var second = await server.ConnectAsync((int)match.GamePort);
        await second.SendAsync(new JoinTableRequest { Ticket = match.Ticket }, Timeouts.Token());

        Assert.Equal((int)ResultCode.ResultNotAuthorized, (await second.ReceiveAsync<JoinTableReply>(Timeouts.Token())).Result);
        Assert.Null(await second.ReceiveAsync(Timeouts.Token()));
    }
}
