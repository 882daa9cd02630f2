namespace Frame.Game.Lobby;

/// <summary>
/// For every pattern of counts (0 to 4) of one group of kinds (a suit of nine values, or the seven
/// honours, which form no runs), the most of its tiles that a shape of s sets (0 to 4) and p pairs
/// (0 or 1) of that group can hold, no kind of the shape above four tiles. A set is a triplet or a run of
/// three consecutive values of a suit. The ten figures of a pattern are packed four bits each
/// (<see cref="Of"/>); tables are filled on first use of a pattern, by a walk over the values that
/// carries the runs still open, and kept for the process.
/// </summary>
internal static class GroupOverlaps
{
    public const int MaxSets = 4;
    public const int HonourKinds = 7;

    private const int Radix = SuitShapeCosts.MaxCount + 1;
    private const int HonourPatterns = 78_125; // 5^7
    private const ulong Known = 1UL << 63;
    private const int FigureBits = 4;
    private const ulong FigureMask = 0xF;

    /// <summary>Walk states: runs started one and two values back, sets so far, pair so far.</summary>
    private const int States = Radix * Radix * (MaxSets + 1) * 2;

    private static readonly ulong[] _suits = new ulong[SuitShapeCosts.PatternCount];
    private static readonly ulong[] _honours = new ulong[HonourPatterns];

    /// <summary>The packed figures of a suit pattern (base-5 key, value v at digit v).</summary>
    public static ulong OfSuit(int key)
    {
        ulong packed = _suits[key];
        if (packed == 0)
        {
            packed = Compute(key, SuitShapeCosts.Values, runs: true);
            _suits[key] = packed;
        }

        return packed;
    }

    /// <summary>The packed figures of the honours (base-5 key, honour h at digit h).</summary>
    public static ulong OfHonours(int key)
    {
        ulong packed = _honours[key];
        if (packed == 0)
        {
            packed = Compute(key, HonourKinds, runs: false);
            _honours[key] = packed;
        }

        return packed;
    }

    /// <summary>The most tiles held by a shape of <paramref name="sets"/> sets and <paramref name="pairs"/> pairs.</summary>
    public static int Of(ulong packed, int sets, int pairs) => (int)((packed >> Shift(sets, pairs)) & FigureMask);

    /// <summary>The figures of two groups taken together: for each shape size, the best split between them.</summary>
    public static ulong Merge(ulong first, ulong second)
    {
        ulong merged = Known;
        for (int sets = 0; sets <= MaxSets; sets++)
        {
            int alone = 0;
            int paired = 0;
            for (int firstSets = 0; firstSets <= sets; firstSets++)
            {
                int secondSets = sets - firstSets;
                alone = Math.Max(alone, Of(first, firstSets, 0) + Of(second, secondSets, 0));
                paired = Math.Max(paired, Math.Max(
                    Of(first, firstSets, 1) + Of(second, secondSets, 0),
                    Of(first, firstSets, 0) + Of(second, secondSets, 1)));
            }

            merged |= ((ulong)alone << Shift(sets, 0)) | ((ulong)paired << Shift(sets, 1));
        }

        return merged;
    }

    /// <summary>The most tiles of two groups held by a shape of <paramref name="sets"/> sets and one pair, split between them.</summary>
    public static int BestSplit(ulong first, ulong second, int sets)
    {
        int best = 0;
        for (int firstSets = 0; firstSets <= sets; firstSets++)
        {
            best = Math.Max(best, Math.Max(
                Of(first, firstSets, 1) + Of(second, sets - firstSets, 0),
                Of(first, firstSets, 0) + Of(second, sets - firstSets, 1)));
        }

        return best;
    }

    private static int Shift(int sets, int pairs) => FigureBits * ((2 * sets) + pairs);

    private static ulong Compute(int key, int values, bool runs)
    {
        Span<int> digits = stackalloc int[values];
        for (int value = 0; value < values; value++, key /= Radix)
        {
            digits[value] = key % Radix;
        }

        Span<int> current = stackalloc int[States];
        Span<int> next = stackalloc int[States];
        current.Fill(-1);
        current[State(0, 0, 0, 0)] = 0;
        for (int value = 0; value < values; value++)
        {
            next.Fill(-1);
            int held = digits[value];
            int maxRuns = runs && value + 2 < values ? SuitShapeCosts.MaxCount : 0;
            for (int state = 0; state < States; state++)
            {
                if (current[state] >= 0)
                {
                    Step(current[state], state, held, maxRuns, next);
                }
            }

            Span<int> swap = current;
            current = next;
            next = swap;
        }

        ulong packed = Known;
        for (int sets = 0; sets <= MaxSets; sets++)
        {
            for (int pairs = 0; pairs <= 1; pairs++)
            {
                packed |= (ulong)current[State(0, 0, sets, pairs)] << Shift(sets, pairs);
            }
        }

        return packed;
    }

    /// <summary>Every choice at one value: a triplet or not, the pair or not, and how many runs start here.</summary>
    private static void Step(int overlap, int state, int held, int maxRuns, Span<int> next)
    {
        int pairs = state % 2;
        int sets = state / 2 % (MaxSets + 1);
        int oneBack = state / (2 * (MaxSets + 1)) % Radix;
        int twoBack = state / (2 * (MaxSets + 1) * Radix);
        int open = oneBack + twoBack;
        for (int triplet = 0; triplet <= 1 && sets + triplet <= MaxSets; triplet++)
        {
            for (int pair = 0; pair + pairs <= 1; pair++)
            {
                for (int started = 0; started <= maxRuns && sets + triplet + started <= MaxSets; started++)
                {
                    int tiles = open + started + (3 * triplet) + (2 * pair);
                    if (tiles > SuitShapeCosts.MaxCount)
                    {
                        break;
                    }

                    int target = State(oneBack, started, sets + triplet + started, pairs + pair);
                    next[target] = Math.Max(next[target], overlap + Math.Min(tiles, held));
                }
            }
        }
    }

    /// <param name="twoBack">Runs started two values back, which take this value as their last tile.</param>
    /// <param name="oneBack">Runs started one value back, which take this value and the next.</param>
    /// <param name="sets">Sets of the shape so far.</param>
    /// <param name="pairs">Pairs of the shape so far.</param>
    private static int State(int twoBack, int oneBack, int sets, int pairs) =>
        (((((twoBack * Radix) + oneBack) * (MaxSets + 1)) + sets) * 2) + pairs;
}
