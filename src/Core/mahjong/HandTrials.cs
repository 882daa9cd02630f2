using System.Runtime.CompilerServices;

namespace Frame.Game.Lobby;

/// <summary>
/// A hand held for trying discards and draws on it: the base-5 keys and the remembered shape figures
/// (<see cref="GroupOverlaps"/>) of its four groups (three suits, the honours), its wildcards, and its
/// pair tallies for seven pairs. A trial draw replaces the figures of one group and is scored against
/// the other three taken together. For the discards of a whole hand (<see cref="PrepareDiscards"/>)
/// the figures after every draw and the groups merged two by two are found once: a discard changes
/// one group, so every draw outside it and every merge without it is shared by all discards.
/// The wild kind's tiles stay out of the keys: they fill whatever places the other tiles leave.
/// </summary>
internal ref struct HandTrials
{
    private const int Groups = 4;
    private const int AllGroups = (1 << Groups) - 1;
    private const int SuitedKinds = 27;
    private const int FullHand = 14;
    private const int SevenPairs = 7;
    private const int NoGroup = -1;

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

    // Found by PrepareDiscards from the whole hand.
    private KindValues<ulong> _drawn;
    private GroupValues<ulong> _complements;
    private GroupSubsets<ulong> _merged;

    /// <param name="hand">Counts of the 34 kinds, 0 to 4 each, borrowed: a trial discard changes it and gives it back.</param>
    /// <param name="meldCount">Melds declared beside the hand, 0 to 4.</param>
    /// <param name="wildKind">The index of the wild kind, or <see cref="ShantenAnalysis.NoWild"/>.</param>
    public HandTrials(Span<int> hand, int meldCount, int wildKind)
    {
        _hand = hand;
        _wildKind = wildKind;
        _sets = ShantenAnalysis.MaxMelds - meldCount;
        _size = FullHand - (3 * meldCount);
        _pairsWin = meldCount == 0;
        _wildcards = wildKind == ShantenAnalysis.NoWild ? 0 : hand[wildKind];
        foreach (int count in hand)
        {
            _pairs += count >> 1;
            _odd += count & 1;
        }

        for (int group = 0; group < Groups - 1; group++)
        {
            int first = group * SuitShapeCosts.Values;
            StandardHandFilter.TrySuitKey(hand.Slice(first, SuitShapeCosts.Values), wildKind - first, out _keys[group]);
        }

        for (int kind = ShantenAnalysis.Kinds - 1; kind >= SuitedKinds; kind--)
        {
            _keys[Groups - 1] += kind == wildKind ? 0 : hand[kind] * PlaceValue(kind);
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

    /// <summary>The kinds whose draw brings the hand below its own distance <paramref name="distance"/>.</summary>
    public readonly AcceptedTiles Accepted(ReadOnlySpan<int> unseen, int distance)
    {
        ulong first = GroupOverlaps.Merge(_figures[0], _figures[1]);
        ulong second = GroupOverlaps.Merge(_figures[2], _figures[3]);
        GroupValues<ulong> complements = default;
        complements[0] = GroupOverlaps.Merge(_figures[1], second);
        complements[1] = GroupOverlaps.Merge(_figures[0], second);
        complements[2] = GroupOverlaps.Merge(first, _figures[3]);
        complements[3] = GroupOverlaps.Merge(first, _figures[2]);
        return AcceptedOf(complements, GroupOverlaps.BestSplit(_figures[0], complements[0], _sets), distance, unseen, AllGroups);
    }

    /// <summary>Finds what every discard of this hand shares: the figures after each draw, the groups merged two and three at a time.</summary>
    public void PrepareDiscards()
    {
        for (int draw = 0; draw < ShantenAnalysis.Kinds; draw++)
        {
            if (draw != _wildKind && _hand[draw] < SuitShapeCosts.MaxCount)
            {
                int group = GroupOf(draw);
                _drawn[draw] = FiguresOf(group, _keys[group] + PlaceValue(draw));
            }
        }

        for (int one = 0; one < Groups; one++)
        {
            for (int other = one + 1; other < Groups; other++)
            {
                _merged[(1 << one) | (1 << other)] = GroupOverlaps.Merge(_figures[one], _figures[other]);
            }
        }

        for (int group = 0; group < Groups; group++)
        {
            int rest = AllGroups & ~(1 << group);
            int lowest = int.TrailingZeroCount(rest);
            _complements[group] = GroupOverlaps.Merge(_figures[lowest], _merged[rest & ~(1 << lowest)]);
        }
    }

    /// <summary>One discard of the prepared hand: the distance to ready left and the tiles accepted then.</summary>
    public DiscardOption Discard(int kind, ReadOnlySpan<int> unseen)
    {
        Change(kind, -1);
        int changed = kind == _wildKind ? NoGroup : GroupOf(kind);
        GroupValues<ulong> complements = _complements;
        if (changed != NoGroup)
        {
            for (int group = 0; group < Groups; group++)
            {
                if (group != changed)
                {
                    complements[group] = GroupOverlaps.Merge(_figures[changed], _merged[AllGroups & ~(1 << group) & ~(1 << changed)]);
                }
            }
        }

        int held = GroupOverlaps.BestSplit(_figures[0], complements[0], _sets);
        int distance = Distance(held, _wildcards, _pairs, _odd);
        AcceptedTiles accepted = AcceptedOf(complements, held, distance, unseen, changed == NoGroup ? 0 : 1 << changed);
        Change(kind, 1);
        return new DiscardOption(kind, distance - 1, accepted);
    }

    /// <param name="complements">Per group, the other three groups of the hand as it is, merged.</param>
    /// <param name="held">The natural tiles of the hand as it is that the best standard shape holds.</param>
    /// <param name="distance">The distance of the hand as it is: draws below it are accepted.</param>
    /// <param name="unseen">Unseen tiles per kind.</param>
    /// <param name="changedGroups">Groups whose draws are looked up afresh; the others' come from <see cref="PrepareDiscards"/>.</param>
    private readonly AcceptedTiles AcceptedOf(in GroupValues<ulong> complements, int held, int distance, ReadOnlySpan<int> unseen, int changedGroups)
    {
        var accepted = default(AcceptedTiles);
        for (int draw = 0; draw < ShantenAnalysis.Kinds; draw++)
        {
            int count = _hand[draw];
            if (count == SuitShapeCosts.MaxCount)
            {
                continue;
            }

            int pairs = _pairs + (count & 1);
            int odd = _odd + 1 - (2 * (count & 1));
            int drawn;
            if (draw == _wildKind)
            {
                drawn = Distance(held, _wildcards + 1, pairs, odd);
            }
            else
            {
                int group = GroupOf(draw);
                ulong figures = (changedGroups & (1 << group)) != 0 ? FiguresOf(group, _keys[group] + PlaceValue(draw)) : _drawn[draw];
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
        _pairs += (after >> 1) - (before >> 1);
        _odd += (after & 1) - (before & 1);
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

    /// <summary>One value per set of groups, addressed by its bit mask.</summary>
    [InlineArray(1 << Groups)]
    private struct GroupSubsets<T>
    {
        private T _first;
    }

    [InlineArray(ShantenAnalysis.Kinds)]
    private struct KindValues<T>
    {
        private T _first;
    }
}
