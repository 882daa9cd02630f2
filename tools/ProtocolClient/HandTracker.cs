/*
 * Keeps a running copy of one seat's concealed tiles by applying server messages in the order they
 * arrive. A snapshot or a new deal replaces the hand, and this seat's own draws, discards and
 * melds then adjust it.
 */
using Google.Protobuf;
using Mahjong.Protocol;

namespace ProtocolClient;

/// <summary>
/// Follows one seat's concealed tiles from what the game server tells that seat: the snapshot of a
/// join, the deal, its own draws, discards and melds.
/// </summary>
public sealed class HandTracker
{
    private readonly List<int> _hand = [];

    /// <summary>
    /// Stays -1 until a join snapshot names the seat, so events of seats numbered from 0 are
    /// ignored before that.
    /// </summary>
    public int Seat { get; private set; } = -1;

    /// <summary>
    /// A live view: later messages change the list a caller holds.
    /// </summary>
    public IReadOnlyList<int> Hand => _hand;

    public void Observe(IMessage message)
    {
        switch (message)
        {
            case JoinTableReply { Snapshot: { } snapshot }:
                Seat = snapshot.YourSeat;
                Reset(snapshot.Hand);
                break;
            case RoundStarted started:
                Reset(started.Hand);
                break;
            case TileDrawn drawn when drawn.Seat == Seat && drawn.Tile != 0:
                _hand.Add(drawn.Tile);
                break;
            case TileDiscarded discarded when discarded.Seat == Seat:
                _hand.Remove(discarded.Tile);
                break;
            case MeldDeclared declared when declared.Seat == Seat:
                // A pong takes 2: from 5, 5, 9 a pong of 5 leaves 9, its third tile not coming
                // from the hand.
                var taken = declared.Meld.Kind switch
                {
                    MeldKind.MeldPong => 2,
                    MeldKind.MeldExposedKong => 3,
                    MeldKind.MeldConcealedKong => 4,
                    _ => 1,
                };
                for (var i = 0; i < taken; i++)
                {
                    _hand.Remove(declared.Meld.Tiles[0]);
                }
                break;
        }
    }

    private void Reset(IEnumerable<int> tiles)
    {
        _hand.Clear();
        _hand.AddRange(tiles);
    }
}
