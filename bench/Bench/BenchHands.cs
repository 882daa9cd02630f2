namespace Bench;

/// <summary>Deterministic hands for the mahjong benchmarks, as count arrays or tile codes.</summary>
internal static class BenchHands
{
    public const int Kinds = 34;

    /// <summary>The code of the wildcard kind used by the benchmarks (the first honour tile).</summary>
    public const int WildCode = 0x31;

    private const int WildIndex = 27;

    public static int Code(int index) => ((index % 9) + 1) | ((index / 9) << 4);

    public static int[] Codes(int[] counts) =>
        [.. counts.SelectMany((count, index) => Enumerable.Repeat(Code(index), count))];

    /// <summary>14 tiles from a full wall; with <paramref name="oneWildcard"/> one of them is the wildcard.</summary>
    public static int[] Random14(Random random, bool oneWildcard) =>
        Draw(random, oneWildcard, Kinds, 0);

    /// <summary>14 tiles of the first suit, the worst case for the waiting-tile analysis.</summary>
    public static int[] SingleSuit14(Random random, bool oneWildcard) =>
        Draw(random, oneWildcard, 9, 0);

    /// <summary>A pair plus four random triplets and runs; with <paramref name="oneWildcard"/> one tile becomes the wildcard.</summary>
    public static int[] Winning14(Random random, bool oneWildcard)
    {
        while (true)
        {
            var counts = new int[Kinds];
            counts[random.Next(Kinds)] += 2;
            for (int set = 0; set < 4; set++)
            {
                if (random.Next(2) == 0)
                {
                    counts[random.Next(Kinds)] += 3;
                }
                else
                {
                    int first = (random.Next(3) * 9) + random.Next(7);
                    counts[first]++;
                    counts[first + 1]++;
                    counts[first + 2]++;
                }
            }

            if (counts.Any(count => count > 4) || counts[WildIndex] > 0)
            {
                continue;
            }

            if (oneWildcard)
            {
                int[] held = [.. Enumerable.Range(0, Kinds).Where(kind => counts[kind] > 0)];
                counts[held[random.Next(held.Length)]]--;
                counts[WildIndex] = 1;
            }

            return counts;
        }
    }

    /// <summary>A built winner with one tile moved to another kind: a hand that usually waits after some discard.</summary>
    public static int[] Ready14(Random random, bool oneWildcard)
    {
        int[] counts = Winning14(random, oneWildcard);
        int[] held = [.. Enumerable.Range(0, Kinds).Where(kind => counts[kind] > 0 && kind != WildIndex)];
        counts[held[random.Next(held.Length)]]--;
        int to;
        do
        {
            to = random.Next(Kinds);
        }
        while (to == WildIndex || counts[to] >= 4);
        counts[to]++;
        return counts;
    }

    private static int[] Draw(Random random, bool oneWildcard, int kinds, int first)
    {
        var counts = new int[Kinds];
        int drawn = 0;
        if (oneWildcard)
        {
            counts[WildIndex] = 1;
            drawn = 1;
        }

        while (drawn < 14)
        {
            int kind = first + random.Next(kinds);
            if (kind != WildIndex && counts[kind] < 4)
            {
                counts[kind]++;
                drawn++;
            }
        }

        return counts;
    }
}
