namespace Core.Tests.Mahjong;

/// <summary>
/// A deliberately plain winning test for 14 tiles without wildcards, sharing nothing with the analysis:
/// a pair plus four sets chosen by brute force from the list of every possible set, or every kind held
/// an even number of times (seven pairs, a kind of four counting as two).
/// </summary>
internal static class SimpleWinChecker
{
    private static readonly int[][] _allSets = [.. AllSets()];

    public static bool Wins(int[] counts) => AllEven(counts) || PairAndFourSets(counts);

    private static bool AllEven(int[] counts) => counts.All(count => count % 2 == 0);

    private static bool PairAndFourSets(int[] counts)
    {
        int[] rest = [.. counts];
        for (int pair = 0; pair < rest.Length; pair++)
        {
            if (rest[pair] < 2)
            {
                continue;
            }

            rest[pair] -= 2;
            bool found = FourSets(rest, 4, 0);
            rest[pair] += 2;
            if (found)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Chooses <paramref name="left"/> more sets, in list order from <paramref name="from"/>, that use up every tile.</summary>
    private static bool FourSets(int[] rest, int left, int from)
    {
        if (left == 0)
        {
            return rest.All(count => count == 0);
        }

        for (int s = from; s < _allSets.Length; s++)
        {
            int[] set = _allSets[s];
            if (!set.All(tile => rest[tile] > 0) || set.Distinct().Any(tile => rest[tile] < set.Count(t => t == tile)))
            {
                continue;
            }

            Array.ForEach(set, tile => rest[tile]--);
            bool found = FourSets(rest, left - 1, s);
            Array.ForEach(set, tile => rest[tile]++);
            if (found)
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<int[]> AllSets()
    {
        for (int kind = 0; kind < Hands.Kinds; kind++)
        {
            yield return [kind, kind, kind];
        }

        foreach (int suitStart in new[] { 0, 9, 18 })
        {
            for (int first = suitStart; first <= suitStart + 6; first++)
            {
                yield return [first, first + 1, first + 2];
            }
        }
    }
}
