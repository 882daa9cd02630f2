using System.Collections.Concurrent;
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

public class StandardHandFilterTests
{
    private const int Batches = 16;
    private const int HandsPerBatch = 62_500; // 1,000,000 hands in all

    /// <summary>Natural tiles and the fewest wildcards with which they can be completed.</summary>
    [Theory]
    [InlineData("0 1 2 30x2", 0)]
    [InlineData("0 1 2 3 4 5 6 7 8 9 10 11 30x2", 0)]
    [InlineData("0 2 30x2", 1)]
    [InlineData("0 1 2 3", 1)]
    [InlineData("5", 1)]
    [InlineData("", 2)]
    [InlineData("0 30", 3)]
    [InlineData("7 8 9 30x2", 3)] // no run across suits
    [InlineData("25 26 27 30x2", 3)] // none into the honours
    [InlineData("27 28 29 30x2", 6)] // nor among them
    [InlineData("0x4 30x2", 2)]
    public void Lets_through_exactly_the_hands_the_wildcards_can_complete(string tiles, int fewest)
    {
        int[] natural = Hands.Parse(tiles);

        Assert.False(StandardHandFilter.CannotWin(natural, -1, fewest));
        if (fewest > 0)
        {
            Assert.True(StandardHandFilter.CannotWin(natural, -1, fewest - 1));
        }
    }

    [Fact]
    public void Counts_outside_zero_to_four_are_left_to_the_search()
    {
        Assert.False(StandardHandFilter.CannotWin(Hands.Parse("0x5 27"), -1, 0));
        Assert.False(StandardHandFilter.CannotWin(Hands.Parse("30x6 4"), -1, 0));
    }

    /// <summary>
    /// A million hands with and without wildcards, most of them winning or one tile away: the filter never
    /// rejects a hand the search accepts, the filtered analysis leaves the same result as the unfiltered
    /// one, and without wildcards the filter rejects every hand the search rejects.
    /// </summary>
    [Fact]
    public void Never_rejects_a_hand_the_search_accepts()
    {
        var faults = new ConcurrentBag<string>();
        int accepted = 0;
        int rejected = 0;

        Parallel.For(0, Batches, batch =>
        {
            var logic = new GameHuLogic(Hands.Kinds);
            var random = new Random(7000 + batch);
            var searched = new HP_Result();
            var filtered = new HP_Result();
            for (int i = 0; i < HandsPerBatch; i++)
            {
                (int[] hand, int wildIndex) = NextHand(random, i);
                int wildCode = wildIndex < 0 ? 0 : Hands.Code(wildIndex);
                int wildcards = wildIndex < 0 ? 0 : hand[wildIndex];
                searched.Clear();
                filtered.Clear();
                bool wins = logic.SearchHuCard(wildCode, hand, searched);
                bool cannot = StandardHandFilter.CannotWin(hand, wildIndex, wildcards);
                bool filteredWins = logic.AnalyseHuCard(wildCode, hand, filtered);
                if ((wins && cannot) || filteredWins != wins || !SameResult(searched, filtered)
                    || (wildcards == 0 && !wins && !cannot))
                {
                    faults.Add($"wildcard {wildCode:X2}: {string.Join(",", hand)}");
                }

                Interlocked.Add(ref accepted, wins ? 1 : 0);
                Interlocked.Add(ref rejected, cannot ? 1 : 0);
            }
        });

        Assert.Empty(faults);
        Assert.InRange(accepted, Batches * HandsPerBatch / 4, Batches * HandsPerBatch);
        Assert.InRange(rejected, Batches * HandsPerBatch / 4, Batches * HandsPerBatch);
    }

    /// <summary>
    /// Hands of 2 to 14 tiles: random, built from sets, built with one tile moved, or of a single suit
    /// (where the search backtracks most); half of them with a wildcard kind holding up to four copies.
    /// </summary>
    private static (int[] Hand, int WildIndex) NextHand(Random random, int i)
    {
        int sets = i % 8 < 4 ? 4 : random.Next(5);
        int[] hand = (i % 4) switch
        {
            0 => Hands.RandomHand(random, (3 * sets) + 2),
            3 => Hands.RandomHand(random, (3 * sets) + 2, Hands.SuitValues),
            _ => Hands.BuiltHand(random, sets),
        };
        if (i % 4 == 2)
        {
            Hands.SwapOneTile(random, hand);
        }

        if (random.Next(2) == 0)
        {
            return (hand, -1);
        }

        int wildIndex = random.Next(Hands.Kinds);
        Hands.MakeWildcards(random, hand, wildIndex, random.Next(5));
        return (hand, wildIndex);
    }

    private static bool SameResult(HP_Result a, HP_Result b) =>
        a.byComCount == b.byComCount && a.byHuType == b.byHuType
        && a.byJCardData.SequenceEqual(b.byJCardData)
        && a.byCardData.Zip(b.byCardData).All(rows => rows.First.SequenceEqual(rows.Second));
}
