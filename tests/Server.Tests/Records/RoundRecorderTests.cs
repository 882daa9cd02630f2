using Frame.Game.Lobby;
using Mahjong.Protocol;
using Microsoft.Extensions.Time.Testing;
using Server.Game;
using Server.Records;

namespace Server.Tests.Records;

/// <summary>A round played to its end by four bots, one second per move, written down by the recorder.</summary>
public sealed class RoundRecorderTests
{
    [Fact]
    public void The_record_holds_the_seats_the_wall_and_every_event_with_its_time_and_draws_follow_the_wall()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_000_000));
        var analysis = new GameHuLogic(Tiles.KindCount);
        var bot = new BotPlayer(analysis);
        var wall = Tiles.ShuffledWall(new Random(99));
        var round = new Round(TableRules.WithWildcard, 2, wall, analysis);
        var recorder = new RoundRecorder(round, 5, wall, Enumerable.Range(0, 4).Select(s => new SeatView { Seat = s, PlayerId = s + 10, Nickname = "P" + s, Score = s * 100 }), clock);

        var moves = 0;
        foreach (var happened in round.Start())
        {
            recorder.Add(happened);
        }
        while (round.Phase != RoundPhase.Over)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            moves++;
            var seat = round.AwaitedSeats().First();
            foreach (var happened in round.Act(seat, bot.Choose(round, seat)).Events)
            {
                recorder.Add(happened);
            }
        }
        var record = RoundRecord.Parser.ParseFrom(recorder.Finish(new RoundResult { RoundNumber = 5, Winner = round.Outcome!.Winner }));

        Assert.Equal((1, "wildcard", 5, 2, Tiles.CodeOf(wall[^1]), 1_000_000L), (record.Version, record.RuleSet, record.RoundNumber, record.Dealer, record.Wildcard, record.StartedAtMs));
        Assert.Equal(wall.Select(Tiles.CodeOf), record.Wall);
        Assert.Equal(["P0", "P1", "P2", "P3"], record.Seats.Select(s => s.Nickname));
        Assert.Equal([0L, 100, 200, 300], record.Seats.Select(s => s.Score));
        var deal = record.Events[0].Deal;
        Assert.Equal(0, record.Events[0].AtMs);
        // Dealt round the table from the dealer, one tile at a time, then every draw takes the next tile of the wall.
        var dealt = Enumerable.Range(0, 4).Select(seat => Enumerable.Range(0, 52).Where(i => (2 + i) % 4 == seat).Select(i => Tiles.CodeOf(wall[i])).Order()).ToList();
        Assert.Equal(dealt, deal.Hands.Select(h => h.Tiles.Order()));
        var draws = record.Events.Where(e => e.Draw is not null).Select(e => e.Draw.Tile).ToList();
        Assert.Equal(wall.Skip(52).Take(draws.Count).Select(Tiles.CodeOf), draws);
        Assert.Equal(round.Outcome.Winner, record.Events[^1].Result.Winner);
        Assert.Equal(moves * 1000, record.Events[^1].AtMs);
        var times = record.Events.Select(e => e.AtMs).ToList();
        Assert.Equal(times.Order(), times);
        Assert.All(record.Events.Skip(1).SkipLast(1), e => Assert.Equal(0, e.AtMs % 1000));
    }
}
