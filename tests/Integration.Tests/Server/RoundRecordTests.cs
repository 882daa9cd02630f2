/*
 * Plays one quick-match round as a guest, then checks the server's records of it twice: the listed
 * summary against the live result, and the stored record by replay. Messages seen live are folded
 * into a Lua table state called live, while the fetched record is run to its end by the replay
 * script in the same Lua host. The summary function set up in NewLua turns both states into text,
 * so equal strings mean equal rounds. The live state must be built before the replay chunk runs,
 * because that chunk reads it as a global.
 */
using System.Globalization;
using Google.Protobuf;
using Mahjong.Protocol;
using Ostrand.Binding;
using Testing;

namespace Integration.Tests.Server;

/// <summary>
/// A round played against a real server is listed in the player's records, and its record, played
/// back by the game's own replay script over the table state module (in a Lua host, headless),
/// ends exactly where the live round did for the player, with every other hand as revealed.
/// </summary>
public sealed class RoundRecordTests(ServerFixture server) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so Lua globals such as live do not carry over
    /// between tests, while the server fixture is shared.
    /// </summary>
    private readonly LuaHost _lua = NewLua();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public async Task A_played_round_is_listed_with_its_result_and_its_replay_ends_as_the_live_round()
    {
        await using var player = await TestPlayer.GuestAsync(server, "records-round");
        await player.EnterLobbyAsync();
        var joined = await player.JoinAsync(await player.QuickMatchAsync());
        var seen = new List<IMessage>();
        // The callback only collects messages and returns false, so play goes on. PlayAsync
        // returns on the RoundResult before calling it, which is why the result is added by hand
        // afterwards.
        var result = await player.PlayAsync(m => { seen.Add(m); return false; });
        Assert.NotNull(result);
        seen.Add(result);

        await player.Lobby!.SendAsync(new RoundListRequest(), Timeouts.Token());
        var list = await player.Lobby.ReceiveAsync<RoundListReply>(Timeouts.Token());
        var listed = Assert.Single(list.Rounds);
        await player.Lobby.SendAsync(new RoundRecordRequest { RoundId = listed.RoundId }, Timeouts.Token());
        var found = await player.Lobby.ReceiveAsync<RoundRecordReply>(Timeouts.Token());
        // The next id belongs to no round this test has played, so the reply must be
        // ResultNotFound.
        await player.Lobby.SendAsync(new RoundRecordRequest { RoundId = listed.RoundId + 1 }, Timeouts.Token());
        var missing = await player.Lobby.ReceiveAsync<RoundRecordReply>(Timeouts.Token());

        var mySeat = joined.Snapshot.YourSeat;
        Assert.Equal((int)ResultCode.ResultOk, list.Result);
        Assert.Equal(("standard", 1, result.End, result.Winner, result.HuType, result.Points, mySeat),
            (listed.RuleSet, listed.RoundNumber, listed.End, listed.Winner, listed.HuType, listed.Points, listed.YourSeat));
        Assert.Equal(result.Seats.Select(s => s.ScoreDelta), listed.Seats.Select(s => s.ScoreDelta));
        Assert.Equal((int)ResultCode.ResultOk, found.Result);
        Assert.Equal(listed.RoundId, found.Record.RoundId);
        // The record's last event has to be the result itself, equal to the message received live.
        Assert.Equal(result, found.Record.Events[^1].Result);
        Assert.Equal((int)ResultCode.ResultNotFound, missing.Result);

        // The join snapshot is the starting point; the messages are then applied in the order they
        // arrived, since each changes the state left by the one before.
        _lua.DoString($"live = State.fromSnapshot(Protocol.decode('JoinTableReply', {Bytes(joined)}).snapshot)", "live");
        foreach (var message in seen)
        {
            _lua.DoString($"State.apply(live, '{message.Descriptor.Name}', Protocol.decode('{message.Descriptor.Name}', {Bytes(message)}))", "live");
        }
        // With two dollar signs only doubled braces are filled in from C#, so Lua's own single
        // braces stay as written. Seeking to the replay's count applies the whole record before
        // the states are read.
        var outcome = _lua.DoString(
            $$"""
            local replay = Replay.new(Protocol.decode('RoundRecord', {{Bytes(found.Record)}}), {{mySeat}})
            assert(ReplayFile.check(replay.record) == nil, 'the record is refused')
            Replay.seek(replay, replay.count)
            local hands = {}
            for seat = 0, 3 do hands[#hands + 1] = codes(replay.states[seat].hand) end
            return summary(live), summary(Replay.state(replay)), table.concat(hands, ' | ')
            """,
            "replay");

        Assert.Equal(outcome[0], outcome[1]);
        // The result shows a winner's hand with the discard it won on; the seat's own tiles are the rest.
        var held = result.Seats.Select(s => s.Seat == result.Winner && result.End == RoundEnd.EndWinOnDiscard ? Without(s.Hand, result.WinTile) : [.. s.Hand]);
        // Hands are compared as text joined in seat order 0 to 3, so result.Seats must come in
        // that order too.
        Assert.Equal(string.Join(" | ", held.Select(Codes)), outcome[2]);
    }

    /// <summary>
    /// Loaders are added before the setup chunk because its require calls need them, and
    /// Protocol.load runs before anything is decoded. The setup names are Lua globals, so later
    /// chunks can use them.
    /// </summary>
    private static LuaHost NewLua()
    {
        var lua = new LuaHost();
        lua.AddLoader(ContentScripts.Load);
        // The descriptor set as the resource set's script "proto.mahjong" gives it.
        lua.AddLoader(ContentScripts.StringModule("proto.mahjong", DescriptorSet.ReadBytes()));
        lua.DoString(ScriptTiles.Helpers, "tiles");
        lua.DoString(
            """
            State = require 'table.State'
            Replay = require 'table.Replay'
            ReplayFile = require 'table.ReplayFile'
            Protocol = require 'net.Protocol'
            Protocol.load()
            -- Everything of the round a seat's state holds: its hand, and every seat's tiles, melds, discards and score.
            function summary(s)
                local seats = {}
                for v = 0, 3 do
                    local seat = s.seats[v]
                    local melds = {}
                    for i, m in ipairs(seat.melds) do melds[i] = m.kind .. ':' .. codes(m.tiles) .. '<' .. m.from_seat end
                    seats[#seats + 1] = string.format('%d[%d|%s|%s|%d]', v, seat.hand_count, table.concat(melds, ','), codes(seat.discards), seat.score)
                end
                return string.format('hand %s | %s | %s wall %d', codes(s.hand), table.concat(seats, ' '), s.phase, s.wall)
            end
            """,
            "setup");
        return lua;
    }

    /// <summary>
    /// Takes away one copy only, so 5 5 6 without 5 leaves 5 6. The list is copied first, leaving
    /// the message unchanged, and a tile that is not in the hand fails the test.
    /// </summary>
    private static List<int> Without(IEnumerable<int> tiles, int tile)
    {
        var rest = tiles.ToList();
        Assert.True(rest.Remove(tile));
        return rest;
    }

    private static string Bytes(IMessage message) => ContentScripts.LuaString(message.ToByteArray());

    /// <summary>
    /// Sorting makes the text independent of hand order: tiles 33 and 5 give "05 21", two
    /// lower-case hex digits each.
    /// </summary>
    private static string Codes(IEnumerable<int> tiles) => string.Join(' ', tiles.Order().Select(c => c.ToString("x2", CultureInfo.InvariantCulture)));
}
