using Frame.Game.Lobby;
using Mahjong.Protocol;
using Server.Game;
using static Server.Tests.Game.TestTiles;

namespace Server.Tests.Game;

public class BotPlayerTests
{
    private static (Round Round, BotPlayer Bot) Start(string?[] hands, string draws, string? last = null, bool wildcard = false)
    {
        var analysis = new GameHuLogic(Tiles.KindCount);
        var round = new Round(wildcard ? TableRules.WithWildcard : TableRules.Standard, 0, Wall(0, hands, draws, last), analysis);
        round.Start();
        return (round, new BotPlayer(analysis));
    }

    [Fact]
    public void Takes_a_win_on_its_own_draw()
    {
        var (round, bot) = Start(["123m 456m 789m 123p 5z", null, null, null], "5z");

        Assert.Equal(new TableOption(ActionKind.ActionWin, Kind("5z")), bot.Choose(round, 0));
    }

    [Fact]
    public void Discards_the_tile_that_leaves_the_most_unseen_winning_tiles()
    {
        // Without 5p the hand waits on 1p and 4p (6 unseen); without 2p only on 4p, without 1p only on 5p.
        var (round, bot) = Start(["123m 456m 789m 11p 23p", null, null, null], "5p");

        Assert.Equal(new TableOption(ActionKind.ActionDiscard, Kind("5p")), bot.Choose(round, 0));
    }

    [Fact]
    public void Keeps_a_wild_tile_however_lonely()
    {
        var (round, bot) = Start(["1m 4m 7m 2p 5p 8p 3s 6s 9s 1z 2z 3z 5z", null, null, null], "4z", last: "5z", wildcard: true);

        Assert.Equal(new TableOption(ActionKind.ActionDiscard, Kind("4z")), bot.Choose(round, 0));
    }

    [Theory]
    [InlineData("11m 33m 55p 77p 22s 44s 6z", ActionKind.ActionPass)] // waiting on seven pairs: a pong would break it
    [InlineData("11m 35m 79p 13s 57s 1z 2z 4z", ActionKind.ActionPong)] // not waiting: the pong helps
    [InlineData("11m 234p 567p 888s 45s", ActionKind.ActionPong)] // waiting on 3s or 6s, still waiting after the pong
    public void Pongs_unless_that_breaks_a_waiting_hand(string hand, ActionKind expected)
    {
        var (round, bot) = Start(["234m 567m 234p 678s 7z", hand, null, null], "1m");
        round.Act(0, new TableOption(ActionKind.ActionDiscard, Kind("1m")));
        Assume(round.AwaitedSeats().SequenceEqual([1]));

        Assert.Equal(expected, bot.Choose(round, 1).Kind);
    }

    [Fact]
    public void Answers_only_with_options_the_round_offers()
    {
        var (round, bot) = Start([null, null, null, null], "5z");
        for (var move = 0; move < 40 && round.Phase != RoundPhase.Over; move++)
        {
            foreach (var seat in round.AwaitedSeats().ToList())
            {
                if (!round.IsAwaiting(seat))
                {
                    continue;
                }
                Assert.True(round.Act(seat, bot.Choose(round, seat)).Accepted);
            }
        }
        Assert.True(round.Hand(0).Discards.Count > 0);
    }

    private static void Assume(bool condition) => Assert.True(condition, "the hands do not set up the case");
}
