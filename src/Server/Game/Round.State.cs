using Frame.Game.Lobby;
using Server.Game.State;

namespace Server.Game;

/// <summary>A round as plain values, and back: how a table's round is stored and taken up elsewhere.</summary>
public sealed partial class Round
{
    internal RoundState Capture() => new(
        Dealer,
        [.. _wall],
        _next,
        Phase,
        CurrentSeat,
        DrawnKind,
        LastDiscardKind,
        LastDiscarder,
        DecisionNumber,
        [.. _hands.Select(h => new HandState(
            [.. h.Counts],
            [.. h.Melds.Select(m => new MeldState(m.Kind, m.TileKind, m.FromSeat))],
            [.. h.Discards]))],
        _claims?.Capture());

    /// <exception cref="ArgumentException">The state does not describe a round in play.</exception>
    internal static Round Restore(RoundState state, TableRules rules, GameHuLogic analysis)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Hands.Count != SeatCount || state.Next < 0 || state.Next > state.Wall.Count
            || state.Phase is not (RoundPhase.Turn or RoundPhase.Claims) || (state.Phase == RoundPhase.Claims) != (state.Claims is not null)
            || state.Hands.Any(h => h.Counts.Count != Tiles.KindCount))
        {
            throw new ArgumentException("The stored round is not one in play.", nameof(state));
        }
        var round = new Round(rules, state.Dealer, state.Wall, analysis)
        {
            Phase = state.Phase,
            CurrentSeat = state.CurrentSeat,
            DrawnKind = state.DrawnKind,
            LastDiscardKind = state.LastDiscardKind,
            LastDiscarder = state.LastDiscarder,
            DecisionNumber = state.DecisionNumber,
        };
        round._next = state.Next;
        for (var seat = 0; seat < SeatCount; seat++)
        {
            var hand = round._hands[seat];
            var stored = state.Hands[seat];
            for (var kind = 0; kind < Tiles.KindCount; kind++)
            {
                hand.Counts[kind] = stored.Counts[kind];
            }
            foreach (var meld in stored.Melds)
            {
                hand.AddMeld(new DeclaredMeld(meld.Kind, meld.TileKind, meld.FromSeat));
            }
            foreach (var kind in stored.Discards)
            {
                hand.AddDiscard(kind);
            }
        }
        round._claims = state.Claims is { } claims ? ClaimWindow.Restore(claims) : null;
        return round;
    }
}
