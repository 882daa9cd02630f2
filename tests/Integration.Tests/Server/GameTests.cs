/*
 * Plays mahjong rounds through a scripted guest who enters the lobby, is matched, joins the table
 * and plays until a result arrives. Each test uses its own guest name, so counts and scores start
 * fresh on the shared host.
 */
using Mahjong.Protocol;

namespace Integration.Tests.Server;

public sealed class GameTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_scripted_player_plays_a_full_round_to_its_result_which_is_scored()
    {
        await using var player = await TestPlayer.GuestAsync(server, "full-round");
        await player.EnterLobbyAsync();
        await player.JoinAsync(await player.QuickMatchAsync());

        var result = await player.PlayAsync();

        Assert.NotNull(result);
        Assert.Equal(1, result.RoundNumber);
        Assert.Equal(4, result.Seats.Count);
        // Points only move between seats, so the four changes cancel out.
        Assert.Equal(0, result.Seats.Sum(s => s.ScoreDelta));
        if (result.End == RoundEnd.EndWallExhausted)
        {
            // A round that ends with the wall used up has no winner: seat -1, no hand type and no
            // points.
            Assert.Equal((-1, 0, 0), (result.Winner, result.HuType, result.Points));
        }
        else
        {
            Assert.InRange(result.HuType, 1, 13);
            Assert.False(string.IsNullOrEmpty(result.HandName));
            Assert.True(result.Points > 0);
        }
        var profile = (await player.EnterLobbyAsync()).Profile;
        // The guest's first round, so the total score equals this round's change; the player's
        // line is the first in Seats.
        Assert.Equal((1, result.Seats[0].ScoreDelta), (profile.RoundsPlayed, profile.Score));
    }

    [Fact]
    public async Task The_next_round_starts_when_the_player_asks_for_it()
    {
        await using var player = await TestPlayer.GuestAsync(server, "next-round");
        await player.EnterLobbyAsync();
        await player.JoinAsync(await player.QuickMatchAsync());
        await player.PlayAsync();

        // Goes out on the same game connection, and the reply must be round 2 with a hand of 13
        // tiles.
        await player.Game!.SendAsync(new NextRoundRequest(), Timeouts.Token());

        var started = await player.Game.ReceiveAsync<RoundStarted>(Timeouts.Token());
        Assert.Equal((2, 13), (started.RoundNumber, started.Hand.Count));
    }
}
