namespace Frame.Game.Lobby;

/// <summary>
/// For every pattern of counts (0 to 4) over the nine values of one suit, the fewest wildcards that turn
/// the pattern into whole sets, and into whole sets plus one pair. A pattern is addressed by its base-5
/// key, the count of value v being digit v. A set is a triplet or a run of three consecutive values,
/// any of its places taken by a wildcard; a pair holds at least one natural tile. Costs saturate at
/// <see cref="Saturated"/>, so every stored cost is a lower bound and every cost below it is exact.
/// A pattern using only digit 0 describes a kind that forms no runs (an honour tile).
/// </summary>
internal static class SuitShapeCosts
{
    public const int Values = 9;
    public const int MaxCount = 4;
    public const int Saturated = 15;
    public const int PatternCount = 1_953_125; // 5^9

    private const int Radix = MaxCount + 1;

    private static readonly byte[] _costs = Build();

    /// <summary>The packed costs of a pattern key: sets only in bits 0-3, sets and a pair in bits 4-7.</summary>
    public static byte Lookup(int key) => _costs[key];

    public static int SetsOnly(byte packed) => packed & 0x0F;

    public static int SetsAndPair(byte packed) => packed >> 4;

    /// <summary>
    /// Fills the table in increasing key order: the lowest tile of a pattern belongs to some group (a
    /// triplet of its kind, a run starting at it, or the pair), and removing that group leaves a pattern
    /// with a smaller key whose costs are already known.
    /// </summary>
    private static byte[] Build()
    {
        var costs = new byte[PatternCount];
        costs[0] = Pack(0, Saturated); // nothing left: no set needed, and no natural tile for a pair
        var digits = new int[Values];
        for (int key = 1; key < PatternCount; key++)
        {
            Increment(digits);
            int low = 0;
            while (digits[low] == 0)
            {
                low++;
            }

            int unit = Power(low);
            var best = new Best(Saturated, Saturated);

            for (int natural = 1; natural <= Math.Min(digits[low], 3); natural++)
            {
                best.AddGroup(costs[key - (natural * unit)], 3 - natural);
            }

            bool hasNext = low + 1 < Values && digits[low + 1] > 0;
            bool hasAfterNext = low + 2 < Values && digits[low + 2] > 0;
            if (hasNext)
            {
                best.AddGroup(costs[key - unit - (Radix * unit)], 1);
            }

            if (hasAfterNext)
            {
                best.AddGroup(costs[key - unit - (Radix * Radix * unit)], 1);
            }

            if (hasNext && hasAfterNext)
            {
                best.AddGroup(costs[key - unit - (Radix * unit) - (Radix * Radix * unit)], 0);
            }

            for (int natural = 1; natural <= Math.Min(digits[low], 2); natural++)
            {
                best.AddPair(costs[key - (natural * unit)], 2 - natural);
            }

            costs[key] = Pack(best.Sets, best.SetsAndPair);
        }

        return costs;
    }

    private static void Increment(int[] digits)
    {
        int place = 0;
        while (++digits[place] == Radix)
        {
            digits[place++] = 0;
        }
    }

    private static int Power(int place)
    {
        int unit = 1;
        for (int i = 0; i < place; i++)
        {
            unit *= Radix;
        }

        return unit;
    }

    private static byte Pack(int sets, int setsAndPair) =>
        (byte)(Math.Min(sets, Saturated) | (Math.Min(setsAndPair, Saturated) << 4));

    /// <summary>The cheapest ways found so far to complete one pattern.</summary>
    private struct Best(int sets, int setsAndPair)
    {
        public int Sets = sets;
        public int SetsAndPair = setsAndPair;

        /// <summary>A set holding the lowest tile, costing <paramref name="wildcards"/>, plus the rest.</summary>
        public void AddGroup(byte rest, int wildcards)
        {
            Sets = Math.Min(Sets, wildcards + SetsOnly(rest));
            SetsAndPair = Math.Min(SetsAndPair, wildcards + SuitShapeCosts.SetsAndPair(rest));
        }

        /// <summary>The pair holding the lowest tile, costing <paramref name="wildcards"/>, plus sets of the rest.</summary>
        public void AddPair(byte rest, int wildcards) =>
            SetsAndPair = Math.Min(SetsAndPair, wildcards + SetsOnly(rest));
    }
}
