namespace Frame.Game.Lobby;

/// <summary>
/// How far a hand is from ready (its shanten) and which tiles bring it nearer, for the winning forms of
/// the game's analysis (<see cref="GameHuLogic.IsCanHP(int, int[], TagWeaveItem[], HP_Result)"/>): four
/// sets less the declared melds plus a pair, or, without melds, seven pairs in which a kind held four
/// times counts as two. With a wild kind its tiles stand in for any tile of a set or the pair (no kind
/// above four tiles, stand-ins included), while seven pairs count them as their own kind. Hands are
/// count arrays over the 34 tile indices (three suits of nine, then seven honours).
/// The distance is exact: the fewest tiles to exchange for a winning hand, less one.
/// </summary>
public static class ShantenAnalysis
{
    public const int Kinds = 34;
    public const int NoWild = -1;
    public const int MaxMelds = 4;

    /// <summary>The distance of a winning hand.</summary>
    public const int Complete = -1;

    /// <summary>The distance of a hand one tile from winning.</summary>
    public const int Ready = 0;

    private const int FullHand = 14;

    /// <inheritdoc cref="Shanten(ReadOnlySpan{int}, int, int)"/>
    public static int Shanten(ReadOnlySpan<int> counts, int meldCount) => Shanten(counts, meldCount, NoWild);

    /// <summary>
    /// The distance to ready of a hand of 3n + 1 tiles (before the draw) or 3n + 2 (after it), beside
    /// <paramref name="meldCount"/> declared melds (n = 4 − melds): <see cref="Complete"/> for a winning
    /// hand, <see cref="Ready"/> for one that a single exchange completes, and one more for each further tile.
    /// </summary>
    /// <param name="counts">Tiles per index, 0 to 4 each; at least 34 entries, any beyond them 0.</param>
    /// <param name="meldCount">Melds declared beside the hand, 0 to 4.</param>
    /// <param name="wildKind">The index of the wild kind, or <see cref="NoWild"/>.</param>
    public static int Shanten(ReadOnlySpan<int> counts, int meldCount, int wildKind)
    {
        int tiles = CheckHand(counts, meldCount, wildKind);
        if (tiles != HandSize(meldCount) && tiles != HandSize(meldCount) - 1)
        {
            throw new ArgumentException($"A hand beside {meldCount} melds holds {HandSize(meldCount) - 1} or {HandSize(meldCount)} tiles, not {tiles}.", nameof(counts));
        }

        Span<int> hand = stackalloc int[Kinds];
        counts[..Kinds].CopyTo(hand);
        return new HandTrials(hand, meldCount, wildKind).Distance() - 1;
    }

    /// <summary>
    /// The tile kinds whose draw lowers the distance of a hand of 3n + 1 tiles, with their counts in
    /// <paramref name="unseen"/>. A kind held four times cannot be drawn.
    /// </summary>
    /// <param name="counts">Tiles per index, as for <see cref="Shanten(ReadOnlySpan{int}, int, int)"/>.</param>
    /// <param name="meldCount">Melds declared beside the hand, 0 to 4.</param>
    /// <param name="unseen">Unseen tiles per index (wall and other hands), 0 to 4 each.</param>
    /// <param name="wildKind">The index of the wild kind, or <see cref="NoWild"/>.</param>
    public static AcceptedTiles Accepted(ReadOnlySpan<int> counts, int meldCount, ReadOnlySpan<int> unseen, int wildKind = NoWild)
    {
        int tiles = CheckHand(counts, meldCount, wildKind);
        if (tiles != HandSize(meldCount) - 1)
        {
            throw new ArgumentException($"A hand waiting for its draw beside {meldCount} melds holds {HandSize(meldCount) - 1} tiles, not {tiles}.", nameof(counts));
        }

        CheckUnseen(unseen);
        Span<int> hand = stackalloc int[Kinds];
        counts[..Kinds].CopyTo(hand);
        var trials = new HandTrials(hand, meldCount, wildKind);
        return trials.Accepted(unseen, trials.Distance());
    }

    /// <summary>
    /// Every distinct discard of a hand of 3n + 2 tiles with the distance left and the tiles accepted
    /// after it, best first (<see cref="DiscardOption.CompareTo"/>). The array is the only allocation.
    /// </summary>
    /// <param name="counts">Tiles per index, as for <see cref="Shanten(ReadOnlySpan{int}, int, int)"/>.</param>
    /// <param name="meldCount">Melds declared beside the hand, 0 to 4.</param>
    /// <param name="unseen">Unseen tiles per index (wall and other hands), 0 to 4 each.</param>
    /// <param name="wildKind">The index of the wild kind, or <see cref="NoWild"/>.</param>
    public static DiscardOption[] DiscardOptions(ReadOnlySpan<int> counts, int meldCount, ReadOnlySpan<int> unseen, int wildKind = NoWild)
    {
        int tiles = CheckHand(counts, meldCount, wildKind);
        if (tiles != HandSize(meldCount))
        {
            throw new ArgumentException($"A hand to discard from beside {meldCount} melds holds {HandSize(meldCount)} tiles, not {tiles}.", nameof(counts));
        }

        CheckUnseen(unseen);
        Span<int> hand = stackalloc int[Kinds];
        counts[..Kinds].CopyTo(hand);
        var options = new DiscardOption[Kinds - hand.Count(0)];
        var trials = new HandTrials(hand, meldCount, wildKind);
        trials.PrepareDiscards();
        int filled = 0;
        for (int discard = 0; discard < Kinds; discard++)
        {
            if (hand[discard] > 0)
            {
                options[filled++] = trials.Discard(discard, unseen);
            }
        }

        options.AsSpan().Sort();
        return options;
    }

    private static int HandSize(int meldCount) => FullHand - (3 * meldCount);

    /// <returns>The tiles in the hand.</returns>
    private static int CheckHand(ReadOnlySpan<int> counts, int meldCount, int wildKind)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(meldCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(meldCount, MaxMelds);
        if (wildKind != NoWild && (uint)wildKind >= Kinds)
        {
            throw new ArgumentOutOfRangeException(nameof(wildKind), wildKind, $"A wild kind is a tile index below {Kinds}, or {NoWild} for none.");
        }

        return CheckCounts(counts, nameof(counts));
    }

    private static void CheckUnseen(ReadOnlySpan<int> unseen) => CheckCounts(unseen, nameof(unseen));

    private static int CheckCounts(ReadOnlySpan<int> counts, string name)
    {
        if (counts.Length < Kinds)
        {
            throw new ArgumentException($"A count array covers the {Kinds} tile indices; this one has {counts.Length} entries.", name);
        }

        int total = 0;
        for (int kind = 0; kind < counts.Length; kind++)
        {
            int count = counts[kind];
            if ((uint)count > SuitShapeCosts.MaxCount || (kind >= Kinds && count != 0))
            {
                throw new ArgumentException($"Index {kind} holds {count} tiles; a tile index holds 0 to 4, and there are {Kinds} of them.", name);
            }

            total += count;
        }

        return total;
    }
}
