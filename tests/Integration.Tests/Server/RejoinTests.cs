/*
 * Tests that a player can lose the game connection in mid-round and come back to the same seat.
 * The path is: play until a first discard, drop, enter the lobby again, ask for a rejoin, and join
 * with the new ticket. The table plays on meanwhile, so the snapshot may show any phase and the
 * checks branch on it.
 */
using Mahjong.Protocol;

namespace Integration.Tests.Server;

public sealed class RejoinTests(SlowBotsFixture server) : IClassFixture<SlowBotsFixture>
{
    [Fact]
    public async Task A_player_who_drops_out_is_played_by_a_bot_and_rejoins_with_a_snapshot_then_plays_on()
    {
        await using var player = await TestPlayer.GuestAsync(server, "rejoin");
        await player.EnterLobbyAsync();
        var match = await player.QuickMatchAsync();
        await player.JoinAsync(match);
        await player.PlayAsync(stop: m => m is TileDiscarded { Seat: 0 });

        await player.DropGameConnectionAsync();
        var entered = await player.EnterLobbyAsync();
        await player.Lobby!.SendAsync(new RejoinRequest(), Timeouts.Token());
        var rejoin = await player.Lobby.ReceiveAsync<RejoinReply>(Timeouts.Token());
        var joined = await player.JoinAsync(rejoin.Match);

        Assert.Equal(match.TableId, entered.ActiveTableId);
        Assert.Equal((int)ResultCode.ResultOk, rejoin.Result);
        Assert.Equal((match.TableId, 0), (rejoin.Match.TableId, rejoin.Match.Seat));
        // The first ticket was spent on the first join, so coming back needs a new one.
        Assert.NotEqual(match.Ticket, rejoin.Match.Ticket);
        var snapshot = joined.Snapshot;
        Assert.Equal((match.TableId, 0, 1), (snapshot.TableId, snapshot.YourSeat, snapshot.RoundNumber));
        Assert.True(snapshot.Seats[0].Connected);
        // The round may have ended while the player was away; there is then no hand to compare and
        // no move left to wait for.
        if (snapshot.Phase == TablePhase.PhaseRoundOver)
        {
            Assert.NotNull(snapshot.LastResult);
            return;
        }
        var mine = snapshot.Seats[0];
        Assert.Equal(mine.HandCount, snapshot.Hand.Count);
        // The tile discarded before the drop may since have been claimed into another player's
        // meld, so it is looked for in both places.
        Assert.NotEmpty(mine.Discards.Concat(snapshot.Seats.SelectMany(s => s.Melds).Where(m => m.FromSeat == 0).SelectMany(m => m.Tiles)));
        if (snapshot.Phase == TablePhase.PhaseTurn)
        {
            // During a turn, the prompt is there exactly when the turn is the player's own.
            Assert.Equal(snapshot.CurrentSeat == 0, snapshot.Prompt is not null);
        }
        else if (snapshot.Prompt is { } claim)
        {
            Assert.Equal(snapshot.LastDiscard, claim.Tile);
            Assert.Contains(claim.Options, o => o.Kind == ActionKind.ActionPass);
        }

        var next = await player.PlayAsync(stop: m => m is TileDiscarded { Seat: 0 } or MeldDeclared { Seat: 0 });
        Assert.Null(next);
    }
}
