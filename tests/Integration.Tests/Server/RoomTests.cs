/*
 * Tests private rooms from creation to recorded rounds, using the RoomSteps helpers on each
 * player's lobby connection and the game connection once a match starts. A room is made by its
 * host, joined by a six-digit code, started with bots in the empty seats, and then hands each
 * human a ticket for the table. The other tests cover refused codes, the limit on live rooms, the
 * change of host, the quick match queue, and the throttles on guessing and chat. The limits come
 * from constants in RoomsFixture, and the server is shared, so player names and some addresses are
 * kept apart.
 */
using System.Globalization;
using System.Net;
using Mahjong.Protocol;

namespace Integration.Tests.Server;

/// <summary>Rooms with friends over real servers: meeting by code, the match and its records, the bad codes and the bounds.</summary>
public sealed class RoomTests(RoomsFixture server) : IClassFixture<RoomsFixture>
{
    [Fact]
    public async Task Two_friends_meet_by_code_fill_with_bots_and_play_two_rounds_with_running_scores_and_both_are_recorded()
    {
        await using var players = new TestPlayers(server);
        var host = await players.InLobbyAsync("room-host");
        var friend = await players.InLobbyAsync("room-friend");

        var created = await host.CreateRoomAsync("wildcard");
        var joined = await friend.JoinRoomAsync(created.Code);
        // The host's view after the friend's join; seats follow the order of joining, so the host
        // is listed first.
        var seenByHost = await host.NextRoomUpdateAsync();
        var hostTicket = await host.StartRoomAsync();
        var friendTicket = await friend.RoomStartedAsync();

        Assert.Matches("^[0-9]{6}$", created.Code);
        Assert.Equal(("wildcard", 0, 0, RoomStatus.RoomOpen), (created.RuleSet, created.YourSeat, created.HostSeat, created.Status));
        Assert.Equal((created.Code, 1), (joined.Code, joined.YourSeat));
        Assert.Equal([host.Login.PlayerId, friend.Login.PlayerId], seenByHost.Seats.Select(s => s.PlayerId));
        Assert.Equal((hostTicket.TableId, 0, 1, "wildcard"), (friendTicket.TableId, hostTicket.Seat, friendTicket.Seat, friendTicket.RuleSet));

        var snapshot = (await host.JoinAsync(hostTicket)).Snapshot;
        await friend.JoinAsync(friendTicket);
        // The two seats left empty are taken by bots, which carry player id 0.
        Assert.Equal(
            [(host.Login.PlayerId, false), (friend.Login.PlayerId, false), (0L, true), (0L, true)],
            snapshot.Seats.Select(s => (s.PlayerId, s.IsBot)));

        // Both clients play at the same time because the round needs moves from both seats;
        // playing them one after the other would leave one unanswered.
        var first = await Task.WhenAll(host.PlayAsync(), friend.PlayAsync());
        // Both humans ask for the next round before either starts playing it.
        await host.Game!.SendAsync(new NextRoundRequest(), Timeouts.Token());
        await friend.Game!.SendAsync(new NextRoundRequest(), Timeouts.Token());
        var second = await Task.WhenAll(host.PlayAsync(), friend.PlayAsync());

        // Protobuf messages compare by value, so this checks that both players were sent the same
        // result in full.
        Assert.Equal(first[0], first[1]);
        Assert.Equal(second[0], second[1]);
        Assert.Equal((1, 2), (first[0]!.RoundNumber, second[0]!.RoundNumber));
        // The total must carry over: a seat with 300 after round one that loses 100 in round two
        // must show 200. Using s.Seat as an index relies on the second result listing its seats in
        // seat order.
        Assert.Equal(
            first[0]!.Seats.Select(s => s.TotalScore + second[0]!.Seats[s.Seat].ScoreDelta),
            second[0]!.Seats.Select(s => s.TotalScore));
        Assert.Equal(first[0]!.Seats.Select(s => s.PlayerId), second[0]!.Seats.Select(s => s.PlayerId));

        foreach (var player in new[] { host, friend })
        {
            await player.Lobby!.SendAsync(new RoundListRequest(), Timeouts.Token());
            var records = await player.Lobby.ReceiveAsync<RoundListReply>(Timeouts.Token());
            // Records come newest first, and the exact list also requires that these two players
            // have no other rounds.
            Assert.Equal(
                [(2, second[0]!.Winner, "wildcard"), (1, first[0]!.Winner, "wildcard")],
                records.Rounds.Select(r => (r.RoundNumber, r.Winner, r.RuleSet)));
        }
    }

    /// <summary>
    /// The kind steers the setup in the test below. A malformed code gets the same problem as an
    /// unknown one, so the reply does not tell them apart.
    /// </summary>
    public static TheoryData<string, RoomProblem> BadCodes() => new()
    {
        { "unknown", RoomProblem.RoomUnknown },
        { "malformed", RoomProblem.RoomUnknown },
        { "full", RoomProblem.RoomFull },
        { "closed", RoomProblem.RoomClosed },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public async Task Joining_an_unknown_full_or_closed_room_is_refused_with_its_reason(string kind, RoomProblem problem)
    {
        await using var players = new TestPlayers(server);
        var from = IPAddress.Parse("127.0.1." + (20 + Array.IndexOf(["unknown", "malformed", "full", "closed"], kind)));
        var host = await players.InLobbyAsync($"bad-{kind}-host", from);
        var room = await host.CreateRoomAsync();
        // The unknown code is the next number, wrapped and padded to six digits: "000041" gives
        // "000042" and "999999" gives "000000". The malformed one keeps the length of six but ends
        // in a letter.
        var code = kind switch
        {
            "unknown" => ((int.Parse(room.Code, CultureInfo.InvariantCulture) + 1) % 1_000_000).ToString("D6", CultureInfo.InvariantCulture),
            "malformed" => room.Code[..5] + "x",
            _ => room.Code,
        };
        if (kind == "full")
        {
            // Three guests join the host and fill the four seats, so the late player would be a
            // fifth.
            for (var i = 1; i < 4; i++)
            {
                await (await players.InLobbyAsync($"bad-{kind}-{i}", from)).JoinRoomAsync(code);
            }
        }
        if (kind == "closed")
        {
            // Starting closes the room to newcomers. The bots fill its seats too, yet the reason
            // expected is that it is closed, not full.
            await host.StartRoomAsync();
        }
        var late = await players.InLobbyAsync($"bad-{kind}-late", from);

        var reply = await late.TryJoinRoomAsync(code);

        Assert.Equal(problem, reply.Problem);
        Assert.NotEqual((int)ResultCode.ResultOk, reply.Result);
        Assert.False(string.IsNullOrEmpty(reply.Message));
    }

    [Fact]
    public async Task A_player_has_a_bounded_number_of_live_rooms_and_a_room_that_empties_loses_its_code()
    {
        await using var players = new TestPlayers(server);
        var host = await players.InLobbyAsync("many-rooms-host");
        var keepers = new List<TestPlayer>();
        var codes = new List<string>();
        // Each pass leaves behind a room that the host created but has left, kept alive by its
        // keeper. The host ends up in no room at all, so the refusal that follows can only come
        // from the rooms counted against their creator.
        for (var i = 0; i < RoomsFixture.RoomsPerPlayer; i++)
        {
            keepers.Add(await players.InLobbyAsync("many-rooms-keeper-" + i));
            codes.Add((await host.CreateRoomAsync()).Code);
            await keepers[i].JoinRoomAsync(codes[i]);
            await host.LeaveRoomAsync();
        }

        var refused = await host.TryCreateRoomAsync();
        // The first keeper was alone, so leaving empties the room: its code stops working and the
        // host's count drops by one, which lets the last attempt succeed. The refused attempt has
        // to come before this step.
        await keepers[0].LeaveRoomAsync();
        var emptied = await keepers[0].TryJoinRoomAsync(codes[0]);
        var again = await host.TryCreateRoomAsync();

        Assert.Equal((RoomProblem.RoomTooMany, (int)ResultCode.ResultWrongState), (refused.Problem, refused.Result));
        Assert.Equal(RoomProblem.RoomUnknown, emptied.Problem);
        Assert.Equal((int)ResultCode.ResultOk, again.Result);
    }

    [Fact]
    public async Task The_host_passes_to_the_next_player_when_the_host_leaves_and_a_lost_lobby_connection_leaves_the_room()
    {
        await using var players = new TestPlayers(server);
        var host = await players.InLobbyAsync("passing-host");
        var second = await players.InLobbyAsync("passing-second");
        var third = await players.InLobbyAsync("passing-third");
        var code = (await host.CreateRoomAsync()).Code;
        await second.JoinRoomAsync(code);
        await third.JoinRoomAsync(code);

        await host.LeaveRoomAsync();
        // Players move up when someone leaves: the second player goes from seat 1 to seat 0 and
        // becomes host, and the third goes from seat 2 to seat 1.
        var afterLeave = await third.RoomWithPlayersAsync(seats: 2);
        // No leave request is sent here; losing the lobby connection alone has to free the seat.
        await second.DropLobbyConnectionAsync();
        var afterDrop = await third.RoomWithPlayersAsync(seats: 1);
        // FillWithBots is left at false, the protobuf default, so a room with one player cannot
        // start.
        await third.Lobby!.SendAsync(new StartRoomRequest(), Timeouts.Token());
        var notFull = await third.Lobby.ReceiveAsync<StartRoomReply>(Timeouts.Token());

        Assert.Equal((0, 1, second.Login.PlayerId), (afterLeave.HostSeat, afterLeave.YourSeat, afterLeave.Seats[0].PlayerId));
        Assert.Equal((0, 0, third.Login.PlayerId), (afterDrop.HostSeat, afterDrop.YourSeat, afterDrop.Seats.Single().PlayerId));
        Assert.Equal(RoomProblem.RoomNotFull, notFull.Problem);
    }

    [Fact]
    public async Task A_room_takes_its_player_out_of_the_quick_match_queue_and_a_player_in_a_room_cannot_queue()
    {
        await using var players = new TestPlayers(server);
        var player = await players.InLobbyAsync("queued-then-room");
        await player.Lobby!.SendAsync(new QuickMatchRequest { RuleSet = "standard" }, Timeouts.Token());
        var queued = await player.Lobby.ReceiveAsync<QuickMatchReply>(Timeouts.Token());

        await player.Lobby.SendAsync(new CreateRoomRequest { RuleSet = "standard" }, Timeouts.Token());
        // The client never asked to cancel. Creating the room takes the player out of the queue,
        // and the server reports that with a CancelMatchReply ahead of the reply to the creation.
        var cancelled = await player.Lobby.ReceiveAsync<CancelMatchReply>(Timeouts.Token());
        var created = await player.Lobby.ReceiveAsync<CreateRoomReply>(Timeouts.Token());
        await player.Lobby.SendAsync(new QuickMatchRequest { RuleSet = "standard" }, Timeouts.Token());
        var refused = await player.Lobby.ReceiveAsync<QuickMatchReply>(Timeouts.Token());

        Assert.Equal(
            [(int)ResultCode.ResultOk, (int)ResultCode.ResultOk, (int)ResultCode.ResultOk, (int)ResultCode.ResultWrongState],
            new[] { queued.Result, cancelled.Result, created.Result, refused.Result });
    }

    [Fact]
    public async Task Unknown_codes_from_one_address_are_throttled_while_other_addresses_still_join()
    {
        await using var players = new TestPlayers(server);
        var host = await players.InLobbyAsync("guess-host");
        // Guesser and friend come from different addresses, since the throttle is expected to
        // block one and not the other.
        var guesser = await players.InLobbyAsync("guesser", IPAddress.Parse("127.0.1.40"));
        var friend = await players.InLobbyAsync("guess-friend", IPAddress.Parse("127.0.1.41"));
        var code = (await host.CreateRoomAsync()).Code;
        // Half the number range away, so it can never equal the real code: 750000 gives 1250000,
        // which wraps to 250000.
        var wrong = ((int.Parse(code, CultureInfo.InvariantCulture) + 500_000) % 1_000_000).ToString("D6", CultureInfo.InvariantCulture);

        var guesses = new List<RoomProblem>();
        // The loop runs once more than the limit, so the first FailedCodes answers are "unknown"
        // and the last one is throttled.
        for (var i = 0; i <= RoomsFixture.FailedCodes; i++)
        {
            guesses.Add((await guesser.TryJoinRoomAsync(wrong)).Problem);
        }
        // Even the right code is refused during the block, with the same problem as a wrong one,
        // so a guesser cannot tell that it was found.
        var rightCodeWhileBlocked = await guesser.TryJoinRoomAsync(code);
        // Comes after the block is in place and uses the same code, which shows that the room
        // itself is still open to others.
        var fromElsewhere = await friend.TryJoinRoomAsync(code);

        Assert.Equal([.. Enumerable.Repeat(RoomProblem.RoomUnknown, RoomsFixture.FailedCodes), RoomProblem.RoomGuessesThrottled], guesses);
        Assert.Equal((RoomProblem.RoomGuessesThrottled, (int)ResultCode.ResultThrottled), (rightCodeWhileBlocked.Problem, rightCodeWhileBlocked.Result));
        Assert.Equal((int)ResultCode.ResultOk, fromElsewhere.Result);
    }

    [Fact]
    public async Task Quick_chat_reaches_every_seat_within_the_seats_allowance_and_nonsense_is_refused()
    {
        await using var players = new TestPlayers(server);
        var host = await players.InLobbyAsync("chat-host");
        var friend = await players.InLobbyAsync("chat-friend");
        await friend.JoinRoomAsync((await host.CreateRoomAsync()).Code);
        await host.JoinAsync(await host.StartRoomAsync());
        await friend.JoinAsync(await friend.RoomStartedAsync());

        // A message may carry a phrase or an emote; with both set it is refused. The full
        // allowance is still used afterwards, so a refused message must not count against it.
        await host.Game!.SendAsync(new QuickChatRequest { Phrase = QuickPhrase.PhraseHello, Emote = Emote.Smile }, Timeouts.Token());
        var nonsense = await host.Game.ReceiveAsync<QuickChatRejected>(Timeouts.Token());
        var heard = new List<QuickChatNotice>();
        for (var i = 0; i < RoomsFixture.ChatMessages; i++)
        {
            await host.Game.SendAsync(i % 2 == 0 ? new QuickChatRequest { Phrase = QuickPhrase.PhraseNice } : new QuickChatRequest { Emote = Emote.ThumbsUp }, Timeouts.Token());
            heard.Add(await friend.Game!.ReceiveAsync<QuickChatNotice>(Timeouts.Token()));
            // The sender hears its own message too. Reading it here keeps it from being taken for
            // the friend's notice further down.
            await host.Game.ReceiveAsync<QuickChatNotice>(Timeouts.Token());
        }
        // One message more than the allowance.
        await host.Game.SendAsync(new QuickChatRequest { Phrase = QuickPhrase.PhraseHurry }, Timeouts.Token());
        var tooMany = await host.Game.ReceiveAsync<QuickChatRejected>(Timeouts.Token());
        // The friend can still speak while the host is throttled, because each seat has its own
        // allowance.
        await friend.Game!.SendAsync(new QuickChatRequest { Emote = Emote.Laugh }, Timeouts.Token());
        var friendsOwn = await host.Game.ReceiveAsync<QuickChatNotice>(Timeouts.Token());

        Assert.Equal((int)ResultCode.ResultInvalidRequest, nonsense.Result);
        // Even turns send the phrase and odd turns the emote, with the unused field at its none
        // value. The three entries match an allowance of three messages, so changing
        // RoomsFixture.ChatMessages means changing this list.
        Assert.Equal(
            [(0, QuickPhrase.PhraseNice, Emote.None), (0, QuickPhrase.PhraseNone, Emote.ThumbsUp), (0, QuickPhrase.PhraseNice, Emote.None)],
            heard.Select(n => (n.Seat, n.Phrase, n.Emote)));
        Assert.Equal((int)ResultCode.ResultThrottled, tooMany.Result);
        Assert.Equal((1, Emote.Laugh), (friendsOwn.Seat, friendsOwn.Emote));
    }
}
