using System.Text.Json;
using Frame.Game.Lobby;
using Mahjong.Protocol;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Server.Game;
using Server.Game.State;
using Server.Wire;

namespace Server.Tests.Game;

/// <summary>Rounds and tables stored as plain values (as JSON) and taken up again, as a cluster does when a node dies.</summary>
public sealed class StoredStateTests
{
    private const long Player = 7;

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 9)]
    [InlineData(false, 40)]
    [InlineData(true, 17)]
    [InlineData(true, 60)]
    public void A_round_taken_up_from_its_stored_state_plays_on_as_the_original_would(bool wildcard, int decisions)
    {
        var rules = wildcard ? TableRules.WithWildcard : TableRules.Standard;
        var original = new Round(rules, 1, Tiles.ShuffledWall(new Random(decisions + 11)), new GameHuLogic(Tiles.KindCount));
        original.Start();
        var bot = new BotPlayer(new GameHuLogic(Tiles.KindCount));
        while (original.DecisionNumber < decisions && original.Phase != RoundPhase.Over && !WouldEnd(original, bot))
        {
            Step(original, bot);
        }

        var stored = JsonSerializer.Deserialize<RoundState>(JsonSerializer.Serialize(original.Capture()))!;
        var restored = Round.Restore(stored, rules, new GameHuLogic(Tiles.KindCount));

        Assert.Equal(JsonSerializer.Serialize(original.Capture()), JsonSerializer.Serialize(restored.Capture()));
        Assert.Equal(PlayOut(original, bot), PlayOut(restored, new BotPlayer(new GameHuLogic(Tiles.KindCount))));
    }

    [Fact]
    public async Task A_table_taken_up_from_its_stored_state_shows_a_returning_player_what_the_original_shows()
    {
        // The clock stands still: no bot moves, and both tables' open decisions started at the same time.
        var clock = new FakeTimeProvider();
        var options = new GameOptions { BotActionDelay = TimeSpan.FromSeconds(1), TurnTimeout = TimeSpan.FromSeconds(15) };
        var journal = new StateLog();
        var original = new Table(1, TableRules.Standard, Seats(), options, new RecordingTableHost(), clock, NullLogger.Instance, Writer(), new Random(1234), journal);
        var loop = Task.Run(original.RunAsync);
        var first = new FakeSink();
        original.Post(new JoinSeat(0, Player, first));
        var hand = (await first.NextAsync<RoundStarted>()).Hand;
        var prompt = await first.NextAsync<ActionPrompt>();
        original.Post(new ActionReceived(0, first, new PlayerAction { PromptId = prompt.PromptId, Kind = ActionKind.ActionDiscard, Tile = hand[0] }));
        await first.NextAsync<TileDiscarded>();

        var again = new FakeSink("again");
        original.Post(new JoinSeat(0, Player, again));
        var expected = (await again.NextAsync<JoinTableReply>()).Snapshot;

        // The journal heard of the discard before the table took the second join.
        var afterDiscard = journal.States.First(s => s.Round is { } round && round.Hands[0].Discards.Count > 0);
        var stored = JsonSerializer.Deserialize<TableState>(JsonSerializer.Serialize(afterDiscard))!;
        var restored = Table.Restore(stored, options, new RecordingTableHost(), clock, NullLogger.Instance, Writer(), new Random(99));
        var restoredLoop = Task.Run(restored.RunAsync);
        var back = new FakeSink("back");
        restored.Post(new JoinSeat(0, Player, back));
        var taken = (await back.NextAsync<JoinTableReply>()).Snapshot;
        Assert.Equal(expected, taken);
        Assert.Equal([hand[0]], taken.Seats[0].Discards);
        // The round's record so far goes with the table, so the round is still recorded where it ends.
        var recording = RoundRecord.Parser.ParseFrom(stored.Recording);
        Assert.Equal(
            [RecordedEvent.EventOneofCase.Deal, RecordedEvent.EventOneofCase.Discard],
            recording.Events.Select(e => e.EventCase).Where(k => k != RecordedEvent.EventOneofCase.Draw));
        Assert.Equal(hand[0], recording.Events.Last(e => e.Discard is not null).Discard.Tile);

        original.Post(new CloseTable("test over"));
        restored.Post(new CloseTable("test over"));
        await Task.WhenAll(loop, restoredLoop);
    }

    [Fact]
    public void A_stored_state_that_is_no_round_in_play_is_refused()
    {
        var round = new Round(TableRules.Standard, 0, Tiles.ShuffledWall(new Random(3)), new GameHuLogic(Tiles.KindCount));
        round.Start();
        var state = round.Capture();

        Assert.Throws<ArgumentException>(() => Round.Restore(state with { Phase = RoundPhase.Over }, TableRules.Standard, new GameHuLogic(Tiles.KindCount)));
        Assert.Throws<ArgumentException>(() => Round.Restore(state with { Hands = state.Hands.Take(3).ToList() }, TableRules.Standard, new GameHuLogic(Tiles.KindCount)));
        Assert.Throws<ArgumentException>(() => Round.Restore(state with { Next = state.Wall.Count + 1 }, TableRules.Standard, new GameHuLogic(Tiles.KindCount)));
    }

    private static IReadOnlyList<SeatAssignment> Seats() =>
        [new SeatAssignment(Player, "Alice", 100), SeatAssignment.Bot(1), SeatAssignment.Bot(2), SeatAssignment.Bot(3)];

    private static FrameWriter Writer() => new(TestWire.Builder);

    private static void Step(Round round, BotPlayer bot)
    {
        var seat = round.AwaitedSeats().First();
        Assert.True(round.Act(seat, bot.Choose(round, seat)).Accepted);
    }

    /// <summary>Whether the next move ends the round, tried on a copy.</summary>
    private static bool WouldEnd(Round round, BotPlayer bot)
    {
        var copy = Round.Restore(round.Capture(), round.Rules, new GameHuLogic(Tiles.KindCount));
        Step(copy, bot);
        return copy.Phase == RoundPhase.Over;
    }

    private static string PlayOut(Round round, BotPlayer bot)
    {
        while (round.Phase != RoundPhase.Over)
        {
            Step(round, bot);
        }
        return JsonSerializer.Serialize(round.Outcome);
    }

    private sealed class StateLog : ITableJournal
    {
        public System.Collections.Concurrent.ConcurrentQueue<TableState> States { get; } = new();

        public ValueTask HandledAsync(Table table)
        {
            States.Enqueue(table.Capture());
            return ValueTask.CompletedTask;
        }
    }
}
