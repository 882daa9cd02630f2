using Mahjong.Protocol;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Server.Game;
using Server.Wire;

namespace Server.Tests.Game;

/// <summary>A table with one human (player 7 at seat 0, the first dealer) and three bots, on a clock the test moves.</summary>
public sealed class TableTests : IAsyncLifetime
{
    private const long Player = 7;

    private static readonly GameOptions _options = new()
    {
        BotActionDelay = TimeSpan.FromSeconds(1),
        TurnTimeout = TimeSpan.FromSeconds(15),
        ClaimTimeout = TimeSpan.FromSeconds(8),
        JoinTimeout = TimeSpan.FromSeconds(20),
        NextRoundTimeout = TimeSpan.FromSeconds(30),
    };

    private readonly FakeTimeProvider _clock = new();
    private readonly RecordingTableHost _host = new();
    private readonly Table _table;
    private readonly Task _loop;

    public TableTests()
    {
        _table = NewTable(_options, _host);
        _loop = Task.Run(_table.RunAsync);
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _table.Post(new CloseTable("test over"));
        await _loop;
    }

    [Fact]
    public async Task Joining_deals_at_once_and_prompts_the_human_dealer()
    {
        var sink = new FakeSink();

        var (reply, prompt) = await JoinAsync(sink);

        Assert.Equal((int)ResultCode.ResultOk, reply.Result);
        Assert.Equal((0, 4, 100L), (reply.Snapshot.YourSeat, reply.Snapshot.Seats.Count, reply.Snapshot.Seats[0].Score));
        Assert.Contains(prompt.Options, o => o.Kind == ActionKind.ActionDiscard);
        Assert.Equal(15000, prompt.TimeLeftMs);
    }

    [Fact]
    public async Task A_turn_that_runs_out_discards_the_drawn_tile()
    {
        var sink = new FakeSink();
        var drawn = 0;
        await JoinAsync(sink, m => drawn = m is TileDrawn { Seat: 0 } d ? d.Tile : drawn);
        await SyncAsync(sink);

        _clock.Advance(_options.TurnTimeout);

        var discarded = await sink.NextAsync<TileDiscarded>();
        Assert.Equal((0, drawn), (discarded.Seat, discarded.Tile));
    }

    [Fact]
    public async Task An_answer_to_an_old_prompt_is_rejected()
    {
        var sink = new FakeSink();
        var (_, prompt) = await JoinAsync(sink);

        _table.Post(new ActionReceived(0, sink, new PlayerAction { PromptId = prompt.PromptId + 1, Kind = ActionKind.ActionDiscard, Tile = 0x01 }));

        var rejected = await sink.NextAsync<ActionRejected>();
        Assert.Equal((int)ResultCode.ResultWrongState, rejected.Result);
    }

    [Theory]
    [InlineData(0x100)]
    [InlineData(0x1000)]
    [InlineData(0x7FFF_0000)]
    public async Task A_code_outside_the_tile_set_is_rejected_though_its_low_byte_names_the_drawn_tile(int high)
    {
        var sink = new FakeSink();
        var drawn = 0;
        var (_, prompt) = await JoinAsync(sink, m => drawn = m is TileDrawn { Seat: 0 } d ? d.Tile : drawn);

        _table.Post(new ActionReceived(0, sink, new PlayerAction { PromptId = prompt.PromptId, Kind = ActionKind.ActionDiscard, Tile = drawn | high }));

        var rejected = await sink.NextAsync<ActionRejected>();
        Assert.Equal(((int)ResultCode.ResultInvalidRequest, "That is not a tile."), (rejected.Result, rejected.Message));
    }

    [Fact]
    public async Task An_away_player_is_played_by_the_bot_and_a_rejoin_gets_the_table_as_it_stands()
    {
        var first = new FakeSink("first");
        await JoinAsync(first);
        _table.Post(new SeatDisconnected(0, first));
        await SyncAsync(first, expectAnswer: false);

        // The bot's thinking time passes: it discards for seat 0; the next bot is still thinking.
        _clock.Advance(_options.BotActionDelay);
        var second = new FakeSink("second");
        _table.Post(new JoinSeat(0, Player, second));

        var snapshot = (await second.NextAsync<JoinTableReply>()).Snapshot;
        var me = snapshot.Seats[0];
        Assert.True(me.Connected);
        Assert.Equal(13, snapshot.Hand.Count);
        Assert.Equal(13, me.HandCount);
        Assert.Equal(1, me.Discards.Count + snapshot.Seats.Sum(s => s.Melds.Count(m => m.FromSeat == 0)));
        Assert.Contains(snapshot.Phase, new[] { TablePhase.PhaseTurn, TablePhase.PhaseClaims });
        Assert.Equal(snapshot.Phase == TablePhase.PhaseTurn && snapshot.CurrentSeat == 0, snapshot.Prompt is not null && snapshot.Prompt.Tile == 0);
    }

    [Fact]
    public async Task A_newer_connection_replaces_the_seat_s_old_one_whose_moves_then_count_no_more()
    {
        var first = new FakeSink("first");
        var (_, prompt) = await JoinAsync(first);
        var second = new FakeSink("second");
        _table.Post(new JoinSeat(0, Player, second));
        var snapshot = (await second.NextAsync<JoinTableReply>()).Snapshot;

        _table.Post(new ActionReceived(0, first, new PlayerAction { PromptId = prompt.PromptId, Kind = ActionKind.ActionDiscard, Tile = snapshot.Hand[0] }));
        await SyncAsync(second);

        Assert.Equal("replaced by a newer connection", first.CloseReason);
        Assert.DoesNotContain(second.Drain(), m => m is TileDiscarded);
    }

    [Fact]
    public async Task A_join_for_someone_else_s_seat_is_refused()
    {
        var intruder = new FakeSink();

        _table.Post(new JoinSeat(0, Player + 1, intruder));

        Assert.Equal((int)ResultCode.ResultNotFound, (await intruder.NextAsync<JoinTableReply>()).Result);
        Assert.Equal("seat not held", await intruder.ClosedAsync());
    }

    [Fact]
    public async Task With_the_only_player_away_the_bots_finish_the_round_which_is_recorded_and_the_table_then_closes()
    {
        var host = new RecordingTableHost();
        var table = NewTable(new GameOptions { BotActionDelay = TimeSpan.Zero, NextRoundTimeout = _options.NextRoundTimeout }, host);
        var loop = Task.Run(table.RunAsync);
        var sink = new FakeSink();
        table.Post(new JoinSeat(0, Player, sink));
        await sink.NextAsync<ActionPrompt>();

        table.Post(new SeatDisconnected(0, sink));
        var stranger = new FakeSink();
        table.Post(new JoinSeat(1, Player, stranger));
        await stranger.NextAsync<JoinTableReply>();

        var round = Assert.Single(host.Rounds);
        Assert.Equal(0, round.Seats.Sum(s => s.ScoreDelta));
        Assert.Equal(Player, round.Seats[0].PlayerId);
        Assert.All(round.Seats.Skip(1), s => Assert.Null(s.PlayerId));

        _clock.Advance(_options.NextRoundTimeout);
        await host.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await loop;
        Assert.Contains(Player, host.Released);
    }

    [Fact]
    public async Task Leaving_releases_the_seat_and_closes_a_table_left_to_bots()
    {
        var sink = new FakeSink();
        await JoinAsync(sink);

        _table.Post(new LeaveSeat(0, sink));

        Assert.Equal((int)ResultCode.ResultOk, (await sink.NextAsync<LeaveTableReply>()).Result);
        await _host.Closed.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([Player], _host.Released);
    }

    private Table NewTable(GameOptions options, RecordingTableHost host) => new(
        1,
        TableRules.Standard,
        [new SeatAssignment(Player, "Alice", 100), SeatAssignment.Bot(1), SeatAssignment.Bot(2), SeatAssignment.Bot(3)],
        options,
        host,
        _clock,
        NullLogger.Instance,
        new FrameWriter(TestWire.Builder),
        new Random(1234));

    private async Task<(JoinTableReply Reply, ActionPrompt Prompt)> JoinAsync(FakeSink sink, Action<Google.Protobuf.IMessage>? seen = null)
    {
        _table.Post(new JoinSeat(0, Player, sink));
        var reply = await sink.NextAsync<JoinTableReply>();
        var prompt = await sink.NextAsync<ActionPrompt>(seen);
        return (reply, prompt);
    }

    /// <summary>
    /// Waits until the table has handled everything posted before: an answer to an unknown prompt
    /// comes back only after that. For a sink that no longer holds the seat, a stranger's refused
    /// join for a bot's seat makes the same round trip.
    /// </summary>
    private async Task SyncAsync(FakeSink sink, bool expectAnswer = true)
    {
        if (expectAnswer)
        {
            _table.Post(new ActionReceived(0, sink, new PlayerAction { PromptId = -1 }));
            await sink.NextAsync<ActionRejected>();
            return;
        }
        var stranger = new FakeSink("stranger");
        _table.Post(new JoinSeat(1, Player, stranger));
        await stranger.NextAsync<JoinTableReply>();
    }
}
