using System.Globalization;
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

/// <summary>Hands for the mahjong tests, written by tile index ("0 1 2 27x3 30x2") or made at random.</summary>
internal static class Hands
{
    public const int Kinds = 34;

    /// <summary>The values of one suit, the first kinds of a hand.</summary>
    public const int SuitValues = 9;

    /// <summary>Counts of a hand written as space-separated indices, each optionally followed by "x" and a count.</summary>
    public static int[] Parse(string text, int length = Kinds)
    {
        var counts = new int[length];
        foreach (string item in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = item.Split('x');
            int copies = parts.Length == 2 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
            counts[int.Parse(parts[0], CultureInfo.InvariantCulture)] += copies;
        }

        return counts;
    }

    /// <summary>Sets written as "type,a,b,c;type,a,b,c".</summary>
    public static int[][] ParseSets(string text) =>
        [.. text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(ParseNumbers)];

    public static int[] ParseNumbers(string text) =>
        [.. text.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture))];

    /// <summary>Melds written as hexadecimal codes, melds separated by "|": "15 15 15 0|22 22 22 0".</summary>
    public static TagWeaveItem[] ParseMelds(string text) =>
        [.. text.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(meld => new TagWeaveItem
        {
            byCardDatas = [.. meld.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(code => int.Parse(code, NumberStyles.HexNumber, CultureInfo.InvariantCulture))],
        })];

    public static int Code(int index) => ((index % 9) + 1) | ((index / 9) << 4);

    /// <summary>The codes of a count array, lowest index first.</summary>
    public static int[] Codes(int[] counts) =>
        [.. counts.SelectMany((count, index) => Enumerable.Repeat(Code(index), count))];

    /// <summary>
    /// <paramref name="size"/> tiles drawn from a full wall of four copies of each kind, or of the first
    /// <paramref name="drawnKinds"/> kinds only (<see cref="SuitValues"/>: a single suit).
    /// </summary>
    public static int[] RandomHand(Random random, int size, int drawnKinds = Kinds)
    {
        var counts = new int[Kinds];
        for (int drawn = 0; drawn < size;)
        {
            int kind = random.Next(drawnKinds);
            if (counts[kind] < 4)
            {
                counts[kind]++;
                drawn++;
            }
        }

        return counts;
    }

    /// <summary>
    /// A pair plus <paramref name="sets"/> random triplets and runs, no kind above four copies: a winning
    /// hand of 3 * sets + 2 tiles.
    /// </summary>
    public static int[] BuiltHand(Random random, int sets)
    {
        while (true)
        {
            var counts = new int[Kinds];
            counts[random.Next(Kinds)] += 2;
            for (int set = 0; set < sets; set++)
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

            if (counts.All(count => count <= 4))
            {
                return counts;
            }
        }
    }

    /// <summary>Seven pairs at random kinds, a kind drawn twice holding four: a seven-pairs or long-pairs hand.</summary>
    public static int[] PairsHand(Random random)
    {
        var counts = new int[Kinds];
        for (int pair = 0; pair < 7;)
        {
            int kind = random.Next(Kinds);
            if (counts[kind] <= 2)
            {
                counts[kind] += 2;
                pair++;
            }
        }

        return counts;
    }

    /// <summary>Moves one tile of the hand to another kind that still has a copy left.</summary>
    public static void SwapOneTile(Random random, int[] counts)
    {
        int from = RandomKindHeld(random, counts);
        counts[from]--;
        int to;
        do
        {
            to = random.Next(Kinds);
        }
        while (counts[to] >= 4);
        counts[to]++;
    }

    /// <summary>Turns <paramref name="copies"/> tiles of the hand into copies of <paramref name="wildIndex"/>.</summary>
    public static void MakeWildcards(Random random, int[] counts, int wildIndex, int copies)
    {
        for (int made = 0; made < copies && counts[wildIndex] < 4; made++)
        {
            int from = RandomKindHeld(random, counts);
            if (from != wildIndex)
            {
                counts[from]--;
                counts[wildIndex]++;
            }
        }
    }

    /// <summary>A kind of the hand, each tile as likely as any other.</summary>
    public static int RandomKindHeld(Random random, int[] counts)
    {
        int pick = random.Next(counts.Sum());
        for (int kind = 0; ; kind++)
        {
            pick -= counts[kind];
            if (pick < 0)
            {
                return kind;
            }
        }
    }
}
