namespace Frame.Game.Lobby;

/// <summary>
/// A fast, exact rejection in front of the set search: it proves that the natural tiles cannot be
/// completed into a pair and sets with the wildcards at hand. It never rejects a hand the search would
/// accept, since every decomposition the search finds is a partition of the natural tiles into groups
/// the wildcard costs of <see cref="SuitShapeCosts"/> account for. Without wildcards it is exact both
/// ways for hands of up to 14 tiles.
/// </summary>
internal static class StandardHandFilter
{
    /// <summary>Indices below this form runs within their suit of nine; all others are honour-like.</summary>
    private const int SuitedKinds = 27;

    private const int PairOfWildcards = 2;

    /// <param name="natural">Counts per tile index with the wildcards taken out.</param>
    /// <param name="wildcards">Wildcards available to stand in.</param>
    /// <returns>True when no decomposition can exist; false when one may (counts outside 0 to 4 included).</returns>
    public static bool CannotWin(ReadOnlySpan<int> natural, int wildcards)
    {
        int sets = 0;
        int pairExtra = SuitShapeCosts.Saturated;
        int suitedEnd = Math.Min(natural.Length, SuitedKinds);
        for (int first = 0; first < suitedEnd; first += SuitShapeCosts.Values)
        {
            int key = 0;
            for (int index = Math.Min(first + SuitShapeCosts.Values, suitedEnd) - 1; index >= first; index--)
            {
                int count = natural[index];
                if ((uint)count > SuitShapeCosts.MaxCount)
                {
                    return false;
                }

                key = (key * (SuitShapeCosts.MaxCount + 1)) + count;
            }

            Add(SuitShapeCosts.Lookup(key), ref sets, ref pairExtra);
        }

        for (int index = SuitedKinds; index < natural.Length; index++)
        {
            int count = natural[index];
            if (count == 0)
            {
                continue;
            }

            if ((uint)count > SuitShapeCosts.MaxCount)
            {
                return false;
            }

            Add(SuitShapeCosts.Lookup(count), ref sets, ref pairExtra);
        }

        int needed = sets + pairExtra;
        if (wildcards >= PairOfWildcards)
        {
            needed = Math.Min(needed, sets + PairOfWildcards);
        }

        return needed > wildcards;
    }

    private static void Add(byte packed, ref int sets, ref int pairExtra)
    {
        int setsOnly = SuitShapeCosts.SetsOnly(packed);
        sets += setsOnly;
        pairExtra = Math.Min(pairExtra, SuitShapeCosts.SetsAndPair(packed) - setsOnly);
    }
}
