namespace Core.Tests.Mahjong;

/// <summary>
/// The distance to ready by its definition: every shape of the winning forms is laid over the hand
/// and the one holding the most of its tiles wins. A standard shape is any choice of sets (triplets
/// of every kind, runs of every suit) and a pair, no kind above four tiles, stand-ins included; the
/// wildcards fill the places the other tiles leave. Seven pairs choose zero, one or two pairs per kind
/// of the raw counts. Slow: every choice of sets is tried.
/// </summary>
internal static class ReferenceShanten
{
    private const int SuitedKinds = 27;

    /// <summary>Triplets of every kind, then runs of every suit, as their three kinds.</summary>
    private static readonly int[][] _sets =
    [
        .. Enumerable.Range(0, Hands.Kinds).Select(kind => new[] { kind, kind, kind }),
        .. Enumerable.Range(0, SuitedKinds).Where(kind => kind % 9 <= 6).Select(kind => new[] { kind, kind + 1, kind + 2 }),
    ];

    public static int Shanten(int[] hand, int melds, int wildKind = -1)
    {
        int[] natural = (int[])hand.Clone();
        int wildcards = 0;
        if (wildKind >= 0)
        {
            wildcards = natural[wildKind];
            natural[wildKind] = 0;
        }

        int size = 14 - (3 * melds);
        int distance = size - MostHeld(natural, new int[Hands.Kinds], 4 - melds, 0) - wildcards;
        if (melds == 0)
        {
            distance = Math.Min(distance, 14 - MostHeldByPairs(hand));
        }

        return distance - 1;
    }

    /// <summary>
    /// The most natural tiles held by a shape of <paramref name="shape"/>'s sets (holding <paramref name="held"/>
    /// of them), <paramref name="setsLeft"/> more sets from set <paramref name="from"/> on, and a pair.
    /// </summary>
    private static int MostHeld(int[] natural, int[] shape, int setsLeft, int from, int held = 0)
    {
        if (setsLeft == 0)
        {
            int best = 0;
            for (int pair = 0; pair < Hands.Kinds; pair++)
            {
                if (shape[pair] + 2 <= 4)
                {
                    best = Math.Max(best, held + Math.Clamp(natural[pair] - shape[pair], 0, 2));
                }
            }

            return best;
        }

        int most = 0;
        for (int set = from; set < _sets.Length; set++)
        {
            int added = 0;
            foreach (int kind in _sets[set])
            {
                shape[kind]++;
                added += shape[kind] <= natural[kind] ? 1 : 0;
            }

            if (_sets[set].All(kind => shape[kind] <= 4))
            {
                most = Math.Max(most, MostHeld(natural, shape, setsLeft - 1, set, held + added));
            }

            foreach (int kind in _sets[set])
            {
                shape[kind]--;
            }
        }

        return most;
    }

    /// <summary>The most tiles of the hand that seven pairs hold, zero, one or two pairs per kind.</summary>
    private static int MostHeldByPairs(int[] hand)
    {
        // most[p]: the most tiles p pairs over the kinds so far hold (unreachable: very negative).
        var most = new int[8];
        Array.Fill(most, int.MinValue / 2);
        most[0] = 0;
        foreach (int count in hand)
        {
            var next = (int[])most.Clone();
            for (int pairs = 0; pairs <= 7; pairs++)
            {
                for (int taken = 1; taken <= 2 && pairs + taken <= 7; taken++)
                {
                    next[pairs + taken] = Math.Max(next[pairs + taken], most[pairs] + Math.Min(count, 2 * taken));
                }
            }

            most = next;
        }

        return most[7];
    }
}
