using System.Runtime.Intrinsics;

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

    /// <summary>Place values of the first eight counts of a suit in its base-5 key; the ninth is <see cref="NinthPower"/>.</summary>
    private static readonly Vector256<int> _lowPowers = Vector256.Create(1, 5, 25, 125, 625, 3125, 15625, 78125);

    private const int NinthPower = 390_625;

    private static ReadOnlySpan<int> Powers => [1, 5, 25, 125, 625, 3125, 15625, 78125, NinthPower];

    /// <param name="counts">Counts per tile index; the filter works on hands that cover all three suits.</param>
    /// <param name="wildIndex">The index whose tiles are the wildcards, read as empty; -1 for none.</param>
    /// <param name="wildcards">Wildcards available to stand in.</param>
    /// <returns>
    /// True when no decomposition can exist; false when one may, and whenever it cannot judge: counts outside
    /// 0 to 4, or fewer counts than the three suits.
    /// </returns>
    public static bool CannotWin(ReadOnlySpan<int> counts, int wildIndex, int wildcards)
    {
        if (counts.Length < SuitedKinds)
        {
            return false;
        }

        int sets = 0;
        int pairExtra = SuitShapeCosts.Saturated;
        for (int first = 0; first < SuitedKinds; first += SuitShapeCosts.Values)
        {
            if (!TrySuitKey(counts.Slice(first, SuitShapeCosts.Values), wildIndex - first, out int key))
            {
                return false;
            }

            Add(SuitShapeCosts.Lookup(key), ref sets, ref pairExtra);
        }

        // An absent kind costs nothing and offers no pair, so it is added like any other (no branch).
        for (int index = SuitedKinds; index < counts.Length; index++)
        {
            int count = index == wildIndex ? 0 : counts[index];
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

    /// <summary>The base-5 key of a suit's nine counts, the wildcards' own value read as empty.</summary>
    /// <returns>False when a count lies outside 0 to 4.</returns>
    public static bool TrySuitKey(ReadOnlySpan<int> suit, int wildValue, out int key)
    {
        var low = Vector256.Create(suit);
        int ninth = suit[8];
        if (Vector256.GreaterThanAny(low.AsUInt32(), Vector256.Create((uint)SuitShapeCosts.MaxCount))
            || (uint)ninth > SuitShapeCosts.MaxCount)
        {
            key = 0;
            return false;
        }

        key = Vector256.Sum(low * _lowPowers) + (ninth * NinthPower);
        if ((uint)wildValue < SuitShapeCosts.Values)
        {
            key -= suit[wildValue] * Powers[wildValue];
        }

        return true;
    }

    private static void Add(byte packed, ref int sets, ref int pairExtra)
    {
        int setsOnly = SuitShapeCosts.SetsOnly(packed);
        sets += setsOnly;
        pairExtra = Math.Min(pairExtra, SuitShapeCosts.SetsAndPair(packed) - setsOnly);
    }
}
