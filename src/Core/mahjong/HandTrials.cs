using System.Runtime.CompilerServices;

namespace Frame.Game.Lobby;

/// <summary>
/// A hand held for trying discards and draws on it: the base-5 keys and the remembered shape figures
/// (<see cref="GroupOverlaps"/>) of its four groups (three suits, the honours), its wildcards, and its
/// pair tallies for seven pairs. A tile taken or given back changes one group's key and figures; a
/// trial draw replaces the figures of one group and is scored against the other three taken together.
/// The wild kind's tiles stay out of the keys: they fill whatever places the other tiles leave.
/// </summary>
internal ref struct HandTrials
{
    private const int Groups = 4;
    private const int SuitedKinds = 27;
    private const int FullHand = 14;
    private const int SevenPairs = 7;

    private static readonly int[] _powers = [1, 5, 25, 125, 625, 3125, 15625, 78125, 390_625];

    private readonly Span<int> _hand;
    private readonly int _wildKind;
    private readonly int _sets;
    private readonly int _size;
    private readonly bool _pairsWin;
    private GroupValues<int> _keys;
    private GroupValues<ulong> _figures;
    private int _wildcards;
    private int _pairs;
    private int _odd;

    /// <param name="hand">Counts of the 34 kinds, 0 to 4 each, borrowed: taking and giving back tiles changes it.</param>
    /// <param name="meldCount">Melds declared beside the hand, 0 to 4.</param>
    /// <param name="wildKind">The index of the wild kind, or <see cref="ShantenAnalysis.NoWild"/>.</param>
    public HandTrials(Span<int> hand, int meldCount, int wildKind)
    {
        _hand = hand;
        _wildKind = wildKind;
        _sets = ShantenAnalysis.MaxMelds - meldCount;
        _size = FullHand - (3 * meldCount);
        _pairsWin = meldCount == 0;
        for (int kind = 0; kind < ShantenAnalysis.Kinds; kind++)
        {
            int count = hand[kind];
            _pairs += count / 2;
            _odd += count % 2;
            if (kind == wildKind)
            {
                _wildcards = count;
            }
            else
            {
                _keys[GroupOf(kind)] += count * PlaceValue(kind);
            }
        }

        for (int group = 0; group < Groups; group++)
        {
            _figures[group] = FiguresOf(group, _keys[group]);
        }
    }

    /// <summary>The fewest tiles to draw, each for one given away, to hold a winning hand (the distance to ready plus one).</summary>
    public readonly int Distance()
    {
        ulong others = GroupOverlaps.Merge(_figures[1], GroupOverlaps.Merge(_figures[2], _figures[3]));
        return Distance(GroupOverlaps.BestSplit(_figures[0], others, _sets), _wildcards, _pairs, _odd);
    }

    public void Take(int kind) => Change(kind, -1);

    public void GiveBack(int kind) => Change(kind, 1);

    /// <summary>The kinds whose draw brings the hand below <paramref name="distance"/>, its own distance.</summary>
    public readonly AcceptedTiles Accepted(ReadOnlySpan<int> unseen, int distance)
    {
        // Each group's complement: the other three groups taken together.
        ulong first = GroupOverlaps.Merge(_figures[0], _figures[1]);
        ulong second = GroupOverlaps.Merge(_figures[2], _figures[3]);
        GroupValues<ulong> complements = default;
        complements[0] = GroupOverlaps.Merge(_figures[1], second);
        complements[1] = GroupOverlaps.Merge(_figures[0], second);
        complements[2] = GroupOverlaps.Merge(first, _figures[3]);
        complements[3] = GroupOverlaps.Merge(first, _figures[2]);
        int held = GroupOverlaps.BestSplit(_figures[0], complements[0], _sets);

        var accepted = default(AcceptedTiles);
        for (int draw = 0; draw < ShantenAnalysis.Kinds; draw++)
        {
            int count = _hand[draw];
            if (count == SuitShapeCosts.MaxCount)
            {
                continue;
            }

            int pairs = _pairs + (count % 2);
            int odd = _odd + (count % 2 == 0 ? 1 : -1);
            int drawn;
            if (draw == _wildKind)
            {
                drawn = Distance(held, _wildcards + 1, pairs, odd);
            }
            else
            {
                int group = GroupOf(draw);
                ulong figures = FiguresOf(group, _keys[group] + PlaceValue(draw));
                drawn = Distance(GroupOverlaps.BestSplit(figures, complements[group], _sets), _wildcards, pairs, odd);
            }

            if (drawn < distance)
            {
                accepted = accepted.With(draw, unseen[draw]);
            }
        }

        return accepted;
    }

    private void Change(int kind, int step)
    {
        int before = _hand[kind];
        int after = before + step;
        _hand[kind] = after;
        _pairs += (after / 2) - (before / 2);
        _odd += (after % 2) - (before % 2);
        if (kind == _wildKind)
        {
            _wildcards = after;
            return;
        }

        int group = GroupOf(kind);
        _keys[group] += step * PlaceValue(kind);
        _figures[group] = FiguresOf(group, _keys[group]);
    }

    /// <summary>The distance of a hand whose natural tiles a standard shape holds <paramref name="held"/> of, or of its seven pairs.</summary>
    private readonly int Distance(int held, int wildcards, int pairs, int odd)
    {
        int distance = _size - held - wildcards;
        if (!_pairsWin)
        {
            return distance;
        }

        int kept = Math.Min(pairs, SevenPairs);
        return Math.Min(distance, FullHand - (2 * kept) - Math.Min(SevenPairs - kept, odd));
    }

    private static ulong FiguresOf(int group, int key) =>
        group < Groups - 1 ? GroupOverlaps.OfSuit(key) : GroupOverlaps.OfHonours(key);

    private static int GroupOf(int kind) => Math.Min(kind / SuitShapeCosts.Values, Groups - 1);

    private static int PlaceValue(int kind) => _powers[kind < SuitedKinds ? kind % SuitShapeCosts.Values : kind - SuitedKinds];

    [InlineArray(Groups)]
    private struct GroupValues<T>
    {
        private T _first;
    }
}
