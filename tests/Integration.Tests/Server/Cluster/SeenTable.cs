/*
 * Keeps a running picture of a mahjong table from the messages one seat receives, to be checked
 * against a server snapshot. Observe applies each message in the order it arrived: a snapshot in a
 * join reply replaces the state, and later draws, discards, melds and results change it step by
 * step. Differences then compares that state with another snapshot and changes nothing. Melds are
 * held as the text Describe makes, so both sides must go through it to compare equal.
 */
using Google.Protobuf;
using Mahjong.Protocol;

namespace Integration.Tests.Server.Cluster;

/// <summary>
/// A table as one seat has seen it, built only from what the game server told that seat: its own
/// concealed tiles, every seat's discards still lying and melds, the scores. A snapshot can be set
/// against it: after a move to another node the two must agree.
/// </summary>
internal sealed class SeenTable
{
    private readonly List<int> _hand = [];
    private readonly List<int>[] _discards = [[], [], [], []];
    private readonly List<string>[] _melds = [[], [], [], []];
    private readonly long[] _scores = new long[4];

    /// <summary>
    /// Stays -1 until the first snapshot names the seat, so before that no draw, discard or meld
    /// touches the hand.
    /// </summary>
    public int Seat { get; private set; } = -1;

    public bool RoundOver { get; private set; }

    public IReadOnlyList<int> Hand => _hand;

    public void Observe(IMessage message)
    {
        switch (message)
        {
            case JoinTableReply { Snapshot: { } snapshot }:
                TakeUp(snapshot);
                break;
            // A new round empties hand, discards and melds but leaves the scores, which run on
            // from round to round.
            case RoundStarted started:
                _hand.Clear();
                _hand.AddRange(started.Hand);
                RoundOver = false;
                foreach (var list in _discards)
                {
                    list.Clear();
                }
                foreach (var list in _melds)
                {
                    list.Clear();
                }
                break;
            // Draws by other seats, and draws with tile 0, fall through and change nothing.
            case TileDrawn drawn when drawn.Seat == Seat && drawn.Tile != 0:
                _hand.Add(drawn.Tile);
                break;
            case TileDiscarded discarded:
                _discards[discarded.Seat].Add(discarded.Tile);
                if (discarded.Seat == Seat)
                {
                    // Remove takes out one equal tile only, so duplicates of the discarded tile
                    // stay in the hand.
                    _hand.Remove(discarded.Tile);
                }
                break;
            case MeldDeclared declared:
                Declare(declared.Seat, declared.Meld);
                break;
            case SeatChanged changed:
                _scores[changed.Seat.Seat] = changed.Seat.Score;
                break;
            case RoundResult result:
                RoundOver = true;
                foreach (var line in result.Seats)
                {
                    _scores[line.Seat] = line.TotalScore;
                }
                break;
        }
    }

    /// <summary>What differs between this view and <paramref name="snapshot"/>; empty when they agree.</summary>
    public IReadOnlyList<string> Differences(TableSnapshot snapshot)
    {
        var differences = new List<string>();
        // Once the snapshot's round is over, only the round state and the scores are compared;
        // hand, discards and melds are left out.
        if (snapshot.Phase == TablePhase.PhaseRoundOver)
        {
            if (!RoundOver)
            {
                differences.Add("the round is over in the snapshot only");
            }
        }
        else
        {
            // Drawn tiles are appended, so the hand's order means nothing and both sides are
            // sorted; duplicates still count. Discards and melds are compared in order.
            if (!Sorted(_hand).SequenceEqual(Sorted(snapshot.Hand)))
            {
                differences.Add($"hand {string.Join(',', Sorted(_hand))} / {string.Join(',', Sorted(snapshot.Hand))}");
            }
            foreach (var seat in snapshot.Seats)
            {
                if (!_discards[seat.Seat].SequenceEqual(seat.Discards))
                {
                    differences.Add($"seat {seat.Seat} discards {string.Join(',', _discards[seat.Seat])} / {string.Join(',', seat.Discards)}");
                }
                if (!_melds[seat.Seat].SequenceEqual(seat.Melds.Select(Describe)))
                {
                    differences.Add($"seat {seat.Seat} melds {string.Join(' ', _melds[seat.Seat])} / {string.Join(' ', seat.Melds.Select(Describe))}");
                }
            }
        }
        foreach (var seat in snapshot.Seats.Where(s => s.Score != _scores[s.Seat]))
        {
            differences.Add($"seat {seat.Seat} score {_scores[seat.Seat]} / {seat.Score}");
        }
        return differences;
    }

    private void TakeUp(TableSnapshot snapshot)
    {
        Seat = snapshot.YourSeat;
        RoundOver = snapshot.Phase == TablePhase.PhaseRoundOver;
        _hand.Clear();
        _hand.AddRange(snapshot.Hand);
        foreach (var seat in snapshot.Seats)
        {
            _discards[seat.Seat].Clear();
            _discards[seat.Seat].AddRange(seat.Discards);
            _melds[seat.Seat].Clear();
            _melds[seat.Seat].AddRange(seat.Melds.Select(Describe));
            _scores[seat.Seat] = seat.Score;
        }
    }

    /// <summary>
    /// Applies a meld to the melds, the discarder's row and, for this seat, the hand. The discard
    /// it claims must have been observed before it, since the last tile of the row is removed and
    /// an empty row would throw.
    /// </summary>
    private void Declare(int seat, Meld meld)
    {
        var tile = meld.Tiles[0];
        // Tiles that leave the declarer's own hand: a pong of 7s takes two because the third was
        // claimed, an exposed kong three, a concealed kong all four. An added kong takes the one
        // tile that joins the pong.
        var taken = meld.Kind switch
        {
            MeldKind.MeldPong => 2,
            MeldKind.MeldExposedKong => 3,
            MeldKind.MeldConcealedKong => 4,
            _ => 1,
        };
        // Finds the earlier pong by its text, so kind, source seat and tiles must all match, as in
        // MeldPong:2:7,7,7. With no match the index is -1 and the kong is added as a new meld.
        var pong = _melds[seat].IndexOf(Describe(new Meld { Kind = MeldKind.MeldPong, FromSeat = meld.FromSeat, Tiles = { tile, tile, tile } }));
        if (meld.Kind == MeldKind.MeldAddedKong && pong >= 0)
        {
            // The kong takes the place of its pong.
            _melds[seat][pong] = Describe(meld);
        }
        else
        {
            if (meld.Kind is MeldKind.MeldPong or MeldKind.MeldExposedKong)
            {
                // The claimed tile leaves the discarder's row.
                _discards[meld.FromSeat].RemoveAt(_discards[meld.FromSeat].Count - 1);
            }
            _melds[seat].Add(Describe(meld));
        }
        if (seat == Seat)
        {
            for (var i = 0; i < taken; i++)
            {
                _hand.Remove(tile);
            }
        }
    }

    private static string Describe(Meld meld) => $"{meld.Kind}:{meld.FromSeat}:{string.Join(',', meld.Tiles)}";

    private static IEnumerable<int> Sorted(IEnumerable<int> tiles) => tiles.Order();
}
