using Mahjong.Protocol;
using Server.Game;
using static Server.Tests.Game.TestTiles;

namespace Server.Tests.Game;

public class RoundTests
{
    // Seat 0 deals and draws 9s; seat 1 waits on 6s or 9s; seat 2 holds a pair of 9s; seat 3 cannot claim 9s.
    private static readonly string[] _winOrPong =
    [
        "123456789m 123m 7z",
        "123s 456s 78s 111z 22z",
        "99s 11p 22p 33p 44p 55p 6p",
        "77p 88p 99p 33z 44z 55z 6z",
    ];

    // Seats 1 and 3 both wait on 9s.
    private static readonly string[] _twoWinners =
    [
        "123456789m 123m 7z",
        "123s 456s 78s 111z 22z",
        "44m 55m 66m 77m 33z 55z 6z",
        "123p 456p 789p 78s 44z",
    ];

    // Seat 1 pongs 9s from seat 0 and later draws the last 9s; nobody claims 1z, 5z, 6z or 7z.
    private static readonly string[] _pongThenKong =
    [
        "123456789m 123m 7z",
        "99s 123p 456p 789p 1z 2z",
        "444m 555m 666m 777m 3z",
        "33s 44s 55s 66s 77s 88s 4z",
    ];

    private static readonly TableOption _pass = new(ActionKind.ActionPass, -1);

    private static TableOption Discard(string tile) => new(ActionKind.ActionDiscard, Kind(tile));

    private static TableOption Claim(ActionKind kind, string tile) => new(kind, Kind(tile));

    [Fact]
    public void Start_deals_thirteen_each_and_the_dealer_draws_once()
    {
        var round = NewRound([null, null, null, null], draws: "5z", dealer: 2);

        var events = round.Start();

        var dealt = Assert.IsType<TilesDealt>(events[0]);
        Assert.All(dealt.Hands, hand => Assert.Equal(13, hand.Length));
        Assert.Equal(new TileDrew(2, Kind("5z"), Tiles.WallSize - 53), events[1]);
        Assert.Equal((RoundPhase.Turn, 2, Kind("5z")), (round.Phase, round.CurrentSeat, round.DrawnKind));
        Assert.Equal([14, 13, 13], new[] { round.Hand(2).ConcealedCount, round.Hand(0).ConcealedCount, round.Hand(3).ConcealedCount });
        Assert.Empty(round.OptionsFor(0));
        Assert.Contains(new TableOption(ActionKind.ActionDiscard, -1), round.OptionsFor(2));
    }

    [Fact]
    public void A_discard_nobody_claims_passes_the_turn_with_a_draw()
    {
        var round = NewRound(_pongThenKong, draws: "5z 6z");
        round.Start();

        var step = round.Act(0, Discard("5z"));

        Assert.True(step.Accepted);
        Assert.Equal([new TileThrown(0, Kind("5z")), new TileDrew(1, Kind("6z"), Tiles.WallSize - 54)], step.Events);
        Assert.Equal([Kind("5z")], round.Hand(0).Discards);
        Assert.Equal(1, round.CurrentSeat);
    }

    [Fact]
    public void A_win_outranks_a_pong_that_answered_first()
    {
        var round = NewRound(_winOrPong, draws: "9s");
        round.Start();
        round.Act(0, Discard("9s"));
        Assert.Equal(RoundPhase.Claims, round.Phase);
        Assert.Contains(Claim(ActionKind.ActionWin, "9s"), round.OptionsFor(1));
        Assert.Contains(Claim(ActionKind.ActionPong, "9s"), round.OptionsFor(2));
        Assert.Empty(round.OptionsFor(3));

        var pong = round.Act(2, Claim(ActionKind.ActionPong, "9s"));
        Assert.Empty(pong.Events);
        Assert.Equal([1], round.AwaitedSeats());

        var win = round.Act(1, Claim(ActionKind.ActionWin, "9s"));

        var ended = Assert.IsType<RoundEnded>(Assert.Single(win.Events)).Outcome;
        Assert.Equal((RoundEnd.EndWinOnDiscard, 1, 0, Kind("9s"), 1, 1), (ended.End, ended.Winner, ended.FromSeat, ended.WinKind, ended.HuType, ended.Points));
        Assert.Equal([-1L, 1, 0, 0], ended.ScoreDeltas);
        Assert.Empty(round.Hand(0).Discards);
        Assert.Equal(RoundPhase.Over, round.Phase);
    }

    [Fact]
    public void A_pong_stands_once_the_possible_winner_passes()
    {
        var round = NewRound(_winOrPong, draws: "9s");
        round.Start();
        round.Act(0, Discard("9s"));
        round.Act(2, Claim(ActionKind.ActionPong, "9s"));

        var step = round.Act(1, _pass);

        Assert.Equal([new MeldMade(2, new DeclaredMeld(MeldKind.MeldPong, Kind("9s"), 0))], step.Events);
        Assert.Equal((RoundPhase.Turn, 2, -1), (round.Phase, round.CurrentSeat, round.DrawnKind));
        Assert.Equal(11, round.Hand(2).ConcealedCount);
        Assert.DoesNotContain(round.OptionsFor(2), o => o.Kind == ActionKind.ActionWin);
    }

    [Fact]
    public void Of_two_winners_the_nearer_in_turn_order_takes_the_discard()
    {
        var round = NewRound(_twoWinners, draws: "9s");
        round.Start();
        round.Act(0, Discard("9s"));

        Assert.Empty(round.Act(3, Claim(ActionKind.ActionWin, "9s")).Events);
        var step = round.Act(1, Claim(ActionKind.ActionWin, "9s"));

        Assert.Equal(1, Assert.IsType<RoundEnded>(Assert.Single(step.Events)).Outcome.Winner);
    }

    [Fact]
    public void The_farther_winner_takes_it_when_the_nearer_passes()
    {
        var round = NewRound(_twoWinners, draws: "9s");
        round.Start();
        round.Act(0, Discard("9s"));
        round.Act(3, Claim(ActionKind.ActionWin, "9s"));

        var step = round.Act(1, _pass);

        Assert.Equal(3, Assert.IsType<RoundEnded>(Assert.Single(step.Events)).Outcome.Winner);
    }

    public static TheoryData<string, string, string, int> HandTypeWins => new()
    {
        { "123m 456m 789m 123p 5z", "5z", "平胡", 1 },
        { "111m 333m 555p 777s 9s", "9s", "对对胡", 2 },
        { "11m 22m 33p 44p 55s 66s 7z", "7z", "七对", 4 },
        { "123m 456m 789m 234m 5m", "5m", "清一色", 4 },
        { "1133m 4455m 7799m 2m", "2m", "清七对", 16 },
        { "11m 2222m 33p 44p 55s 6s", "6s", "龙七对", 8 },
        { "111m 333m 555m 777m 9m", "9m", "清对", 8 },
    };

    [Theory]
    [MemberData(nameof(HandTypeWins))]
    public void A_self_drawn_win_scores_its_hand_type(string hand, string draw, string name, int points)
    {
        var round = NewRound([hand, null, null, null], draws: draw);
        round.Start();

        var step = round.Act(0, Claim(ActionKind.ActionWin, draw));

        var ended = Assert.IsType<RoundEnded>(Assert.Single(step.Events)).Outcome;
        Assert.Equal((name, points), (HandTypes.NameOf(ended.HuType), ended.Points));
        Assert.Equal(points * 3, ended.ScoreDeltas[0]);
    }

    [Fact]
    public void A_self_drawn_win_is_paid_by_every_other_seat()
    {
        var round = NewRound(["123m 456m 789m 123p 5z", null, null, null], draws: "5z");
        round.Start();
        var win = Claim(ActionKind.ActionWin, "5z");
        Assert.Contains(win, round.OptionsFor(0));

        var step = round.Act(0, win);

        var ended = Assert.IsType<RoundEnded>(Assert.Single(step.Events)).Outcome;
        Assert.Equal((RoundEnd.EndSelfDrawn, 0, -1), (ended.End, ended.Winner, ended.FromSeat));
        Assert.Equal([3L, -1, -1, -1], ended.ScoreDeltas);
    }

    [Fact]
    public void A_concealed_kong_draws_a_replacement_for_the_same_seat()
    {
        var round = NewRound(["1111m 234m 567p 99s 1z", null, null, null], draws: "5z 6z");
        round.Start();
        var before = round.WallRemaining;

        var step = round.Act(0, Claim(ActionKind.ActionConcealedKong, "1m"));

        Assert.Equal(
            [new MeldMade(0, new DeclaredMeld(MeldKind.MeldConcealedKong, Kind("1m"), 0)), new TileDrew(0, Kind("6z"), before - 1)],
            step.Events);
        Assert.Equal((RoundPhase.Turn, 0, Kind("6z"), 11), (round.Phase, round.CurrentSeat, round.DrawnKind, round.Hand(0).ConcealedCount));
    }

    [Fact]
    public void An_exposed_kong_claims_the_discard_and_draws_a_replacement()
    {
        var round = NewRound(["123456789m 123m 7z", "999s 123p 456p 11z 22z", null, null], draws: "9s 5z");
        round.Start();
        round.Act(0, Discard("9s"));
        Assert.Equal([Claim(ActionKind.ActionExposedKong, "9s"), Claim(ActionKind.ActionPong, "9s"), _pass], round.OptionsFor(1));

        var step = round.Act(1, Claim(ActionKind.ActionExposedKong, "9s"));

        Assert.Equal(new MeldMade(1, new DeclaredMeld(MeldKind.MeldExposedKong, Kind("9s"), 0)), step.Events[0]);
        Assert.Equal(new TileDrew(1, Kind("5z"), round.WallRemaining), step.Events[1]);
        Assert.Equal(11, round.Hand(1).ConcealedCount);
    }

    [Fact]
    public void A_pong_becomes_an_added_kong_when_its_last_tile_is_drawn()
    {
        var round = NewRound(_pongThenKong, draws: "9s 5z 6z 7z 9s");
        round.Start();
        round.Act(0, Discard("9s"));
        round.Act(1, Claim(ActionKind.ActionPong, "9s"));
        round.Act(1, Discard("1z"));
        round.Act(2, Discard("5z"));
        round.Act(3, Discard("6z"));
        round.Act(0, Discard("7z"));
        var added = Claim(ActionKind.ActionAddedKong, "9s");
        Assert.Contains(added, round.OptionsFor(1));

        var step = round.Act(1, added);

        Assert.Equal(new MeldMade(1, new DeclaredMeld(MeldKind.MeldAddedKong, Kind("9s"), 0)), step.Events[0]);
        Assert.IsType<TileDrew>(step.Events[1]);
        Assert.Equal(MeldKind.MeldAddedKong, Assert.Single(round.Hand(1).Melds).Kind);
    }

    [Fact]
    public void An_empty_wall_ends_the_round_without_a_winner()
    {
        var full = Wall(0, _pongThenKong, draws: "5z 6z");
        var round = new Round(TableRules.Standard, 0, full[..54], new Frame.Game.Lobby.GameHuLogic(Tiles.KindCount));
        round.Start();
        round.Act(0, Discard("5z"));

        var step = round.Act(1, Discard("6z"));

        var ended = Assert.IsType<RoundEnded>(step.Events[^1]).Outcome;
        Assert.Equal((RoundEnd.EndWallExhausted, -1, 0), (ended.End, ended.Winner, ended.Points));
        Assert.All(ended.ScoreDeltas, d => Assert.Equal(0, d));
    }

    [Fact]
    public void A_discarded_wild_tile_cannot_be_claimed()
    {
        var round = NewRound(_winOrPong, draws: "9s", last: "9s", wildcard: true);
        round.Start();
        Assert.Equal(Kind("9s"), round.WildKind);
        Assert.Equal(Code("9s"), round.WildCode);

        var step = round.Act(0, Discard("9s"));

        Assert.IsType<TileDrew>(step.Events[^1]);
        Assert.Equal(1, round.CurrentSeat);
    }

    public static TheoryData<string, int, TableOption> Refused() => new()
    {
        { "a seat out of turn", 1, new TableOption(ActionKind.ActionDiscard, Kind("1s")) },
        { "a tile the seat does not hold", 0, new TableOption(ActionKind.ActionDiscard, Kind("5p")) },
        { "a claim on the seat's own turn", 0, new TableOption(ActionKind.ActionPong, Kind("9s")) },
        { "a win that is not there", 0, new TableOption(ActionKind.ActionWin, Kind("9s")) },
        { "a pass on the seat's own turn", 0, new TableOption(ActionKind.ActionPass, -1) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_action_that_is_not_open_is_refused_and_changes_nothing(string why, int seat, TableOption action)
    {
        var round = NewRound(_winOrPong, draws: "9s");
        round.Start();

        var step = round.Act(seat, action);

        Assert.False(step.Accepted, why);
        Assert.Empty(step.Events);
        Assert.Equal((RoundPhase.Turn, 0, 14), (round.Phase, round.CurrentSeat, round.Hand(0).ConcealedCount));
    }

    [Fact]
    public void A_claim_that_was_not_offered_is_refused()
    {
        var round = NewRound(_winOrPong, draws: "9s");
        round.Start();
        round.Act(0, Discard("9s"));

        Assert.False(round.Act(2, Claim(ActionKind.ActionWin, "9s")).Accepted);
        Assert.False(round.Act(3, _pass).Accepted);
        Assert.Equal([1, 2], round.AwaitedSeats());
    }

    [Fact]
    public void Unseen_tiles_leave_out_the_seat_s_hand_and_everything_on_the_table()
    {
        var round = NewRound(_winOrPong, draws: "9s");
        round.Start();
        round.Act(0, Discard("9s"));
        round.Act(2, Claim(ActionKind.ActionPong, "9s"));
        round.Act(1, _pass);

        var unseen = round.UnseenBy(1);

        Assert.Equal(1, unseen[Kind("9s")]); // three in seat 2's pong
        Assert.Equal(4 - 3, unseen[Kind("1z")]); // three in seat 1's own hand
        Assert.Equal(3, unseen[Kind("4s")]); // one in seat 1's own hand
    }
}
