/*
 * Tests the distance of a hand to ready (-1 complete, 0 waiting, higher further away), the draws
 * that lower it and the ranking of discards. Hands are arrays of counts per kind, 14 tiles less 3
 * for each meld, or one fewer when a draw is due. Results are held against three measures: fixed
 * hands, the brute-force ReferenceShanten and the win test of GameHuLogic. Random hands come from
 * fixed seeds, so a failure repeats, and the parallel tests collect differences in a bag and
 * assert after the loop. The remaining tests cover unseen counts and refused input.
 */
using System.Collections.Concurrent;
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

public class ShantenAnalysisTests
{
    private const int NoWild = ShantenAnalysis.NoWild;

    /// <summary>
    /// Each row must satisfy both the analysis and the reference. For the thirteen lone tiles,
    /// seven pairs hold 7 of them, giving 14 - 7 - 1 = 6, while four sets and a pair hold only 5,
    /// giving 8; the smaller counts. In the last row the standard form holds 5 lone tiles beside 4
    /// wildcards: 14 - 5 - 4 - 1 = 4.
    /// </summary>
    [Theory]
    [InlineData("0 1 2 9 10 11 18 19 20 27x3 30x2", 0, NoWild, -1)]
    [InlineData("0 1 2 9 10 11 18 19 20 27x3 30", 0, NoWild, 0)] // waits on its single tile
    [InlineData("0 1 2 9 10 11 18 19 20 27x3 30 31", 0, NoWild, 0)]
    [InlineData("0x2 2x2 4x2 9x2 11x2 20x2 33x2", 0, NoWild, -1)] // seven pairs
    [InlineData("0x4 2x2 4x2 9x2 11x2 20x2", 0, NoWild, -1)] // a kind of four counts as two pairs
    [InlineData("0x2 2x2 4x2 9x2 11x2 20x2 33", 0, NoWild, 0)]
    [InlineData("0 8 9 17 18 26 27 28 29 30 31 32 33", 0, NoWild, 6)] // thirteen orphans do not win here: seven pairs are nearest
    [InlineData("0x4 9 10 11 18 19 20 27x3", 0, NoWild, 1)] // the four 1s would need a fifth
    [InlineData("0x3 1 2 3 4 5 6 7 8x3", 0, NoWild, 0)] // the nine-sided wait
    [InlineData("0 1 2 3 4 5 6 7 8x3", 1, NoWild, -1)]
    [InlineData("0 1 2 3 4 5 6 7 8x2", 1, NoWild, 0)]
    [InlineData("0 3 6 9 12 15 18 21 24 27 29 31 33", 0, NoWild, 6)]
    [InlineData("13x2", 4, NoWild, -1)]
    [InlineData("13", 4, NoWild, 0)]
    [InlineData("13 15", 4, NoWild, 0)]
    [InlineData("27x4", 3, NoWild, 1)] // neither a set and a pair nor a wait: the fifth tile again
    [InlineData("0 1 2 9 10 11 18 19 20 27x3 31", 0, 31, 0)] // the wildcard pairs with any draw
    [InlineData("0 1 2 9 10 11 18 19 20 27x3 30 31", 0, 31, -1)]
    [InlineData("27 0 2 4x2 9 10 11 12x3 20x3", 0, 27, -1)] // the wildcard fills a run
    [InlineData("27x2 0 1 2 4x3 9 10 11 20x3", 0, 27, -1)] // the wildcards are the pair
    [InlineData("27x4 0 4 8 12 16 20 24 28 32 33", 0, 27, 4)] // a set or the pair holds one lone tile each
    public void Known_hands_have_their_distance(string hand, int melds, int wildKind, int shanten)
    {
        int[] counts = Hands.Parse(hand);
        Assert.Equal(shanten, ShantenAnalysis.Shanten(counts, melds, wildKind));
        Assert.Equal(shanten, ReferenceShanten.Shanten(counts, melds, wildKind));
    }

    /// <summary>
    /// Fewer melds leave more sets for the reference to choose by brute force, so its cost per hand
    /// grows steeply; keep that in mind when raising the hand counts.
    /// </summary>
    [Theory]
    [InlineData(0, NoWild, 120)]
    [InlineData(0, 27, 60)]
    [InlineData(1, NoWild, 200)]
    [InlineData(2, 5, 400)]
    [InlineData(3, NoWild, 600)]
    [InlineData(4, 30, 400)]
    public void The_distance_is_the_reference_distance_on_random_hands(int melds, int wildKind, int hands)
    {
        var differences = new ConcurrentBag<string>();
        Parallel.For(0, hands, i =>
        {
            // A seed per hand, not a shared Random, keeps the hands independent of thread
            // scheduling, and Random is not thread-safe. The factor 10,000 keeps the seeds of
            // different meld counts apart as long as a row asks for no more hands than that.
            var random = new Random((melds * 10_000) + i);
            // Even i gives a full hand and odd i one waiting for a draw: with two melds, 8 and 7
            // tiles.
            int[] hand = RandomHand(random, 14 - (3 * melds) - (i % 2), wildKind);
            int expected = ReferenceShanten.Shanten(hand, melds, wildKind);
            int actual = ShantenAnalysis.Shanten(hand, melds, wildKind);
            if (expected != actual)
            {
                differences.Add($"{string.Join(",", hand)}: {actual}, reference {expected}");
            }
        });

        Assert.Empty(differences);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Complete_and_ready_agree_with_the_win_test(int melds, bool wild)
    {
        var differences = new ConcurrentBag<string>();
        Parallel.For(0, 8, batch =>
        {
            // The logic object keeps its last result in fields, so each parallel batch needs its
            // own.
            var logic = new GameHuLogic(Hands.Kinds);
            var random = new Random(500 + batch);
            for (int i = 0; i < 400; i++)
            {
                int wildKind = wild ? random.Next(Hands.Kinds) : NoWild;
                int[] hand = NearWinningHand(random, melds, wildKind, i);
                // Code 0 tells the win test that there is no wildcard, where the distance analysis
                // takes NoWild.
                int wildCode = wild ? Hands.Code(wildKind) : 0;
                bool complete = logic.IsCanHP(wildCode, hand, null) > 0;
                bool ready = !complete && WinsAfterOneExchange(logic, wildCode, hand);
                // The win test can only tell complete, one exchange away, and further. The actual
                // distance is therefore capped at 1: a hand at 3 is compared as 1.
                int expected = complete ? -1 : ready ? 0 : 1;
                int actual = Math.Min(ShantenAnalysis.Shanten(hand, melds, wildKind), 1);
                if (expected != actual)
                {
                    differences.Add($"{string.Join(",", hand)} wild {wildKind}: {actual}, win test {expected}");
                }

                // From here the hand is one tile short, so it must come after the checks of the
                // full hand. Such a hand is at distance 0 exactly when some draw wins.
                hand[Hands.RandomKindHeld(random, hand)]--;
                bool waiting = WinsAfterDraw(logic, wildCode, hand);
                if (waiting != (ShantenAnalysis.Shanten(hand, melds, wildKind) == 0))
                {
                    differences.Add($"{string.Join(",", hand)} wild {wildKind}: waiting {waiting}");
                }
            }
        });

        Assert.Empty(differences);
    }

    [Theory]
    [InlineData(0, NoWild)]
    [InlineData(0, 27)]
    [InlineData(1, NoWild)]
    [InlineData(2, 14)]
    [InlineData(3, NoWild)]
    [InlineData(4, NoWild)]
    public void Discard_options_list_every_discard_with_the_draws_that_lower_its_distance(int melds, int wildKind)
    {
        var random = new Random(77 + melds);
        for (int i = 0; i < 40; i++)
        {
            int[] hand = RandomHand(random, 14 - (3 * melds), wildKind);
            int[] unseen = Unseen(random, hand);
            DiscardOption[] options = ShantenAnalysis.DiscardOptions(hand, melds, unseen, wildKind);

            // The expected ranking: smallest distance first, then the most accepted unseen tiles,
            // then the lowest kind, which settles ties and makes the order unique.
            DiscardOption[] expected = [.. Enumerable.Range(0, Hands.Kinds).Where(kind => hand[kind] > 0)
                .Select(discard => PlainOption(hand, melds, unseen, wildKind, discard))
                .OrderBy(option => option.Shanten).ThenByDescending(option => option.Accepted.Total).ThenBy(option => option.Discard)];
            Assert.Equal(expected, options);
            // A complete hand is at -1, but after giving up a tile it can at best be ready, hence
            // the lower bound.
            Assert.Equal(Math.Max(ShantenAnalysis.Shanten(hand, melds, wildKind), ShantenAnalysis.Ready), options[0].Shanten); // the best discard keeps the hand's distance
        }
    }

    [Fact]
    public void Accepted_tiles_carry_their_unseen_counts()
    {
        int[] hand = Hands.Parse("0x3 1 2 3 4 5 6 7 8x3");
        // Kind 8 has no unseen copy and kind 27 has four. The hand waits on kinds 0 to 8, so 8
        // still sets its bit in Kinds and counts in KindCount while adding nothing to Total (1 + 2
        // + 18 = 21), and 27 reports 0 because it is not accepted.
        int[] unseen = Hands.Parse("0 1x2 2x3 3x3 4x3 5x3 6x3 7x3 27x4");
        AcceptedTiles accepted = ShantenAnalysis.Accepted(hand, 0, unseen);

        Assert.Equal(0b1_1111_1111UL, accepted.Kinds);
        Assert.Equal(9, accepted.KindCount);
        Assert.Equal(1 + 2 + (3 * 6), accepted.Total);
        Assert.Equal([1, 2, 3, 3, 3, 3, 3, 3, 0, 0], Enumerable.Range(0, 10).Select(accepted.CountOf));
        Assert.False(accepted.Contains(27));
        Assert.Equal(0, accepted.CountOf(27));
    }

    [Fact]
    public void The_best_discard_comes_first()
    {
        // Giving away the lone honour leaves the nine-sided wait; every other discard leaves the hand further.
        int[] hand = Hands.Parse("0x3 1 2 3 4 5 6 7 8x3 33");
        // Four less what the hand holds, for the kinds in it: one left of 0 and of 8, three of the
        // others. The total is 1 + 21 + 1 = 23; the three unseen copies of 33 do not count, as the
        // wait does not take them.
        int[] unseen = Hands.Parse("0 1x3 2x3 3x3 4x3 5x3 6x3 7x3 8 33x3");
        DiscardOption[] options = ShantenAnalysis.DiscardOptions(hand, 0, unseen);

        Assert.Equal(33, options[0].Discard);
        Assert.Equal(0, options[0].Shanten);
        Assert.Equal(0b1_1111_1111UL, options[0].Accepted.Kinds);
        Assert.Equal(1 + (3 * 7) + 1, options[0].Accepted.Total);
        Assert.Equal(options.Length, options.Select(option => option.Discard).Distinct().Count());
        Assert.All(options.Skip(1), option => Assert.True(option.Shanten > 0 || option.Accepted.Total <= options[0].Accepted.Total));
    }

    /// <summary>
    /// Melds must lie in 0 to 4 and the wildcard kind below 34. ThrowsAny also accepts exceptions
    /// derived from ArgumentException, such as the out-of-range one.
    /// </summary>
    [Theory]
    [InlineData("0 1 2", 0, NoWild)] // too few tiles for no melds
    [InlineData("0 1 2 9 10 11 18 19 20 27x3 30x2", 1, NoWild)] // too many beside a meld
    [InlineData("0x5 1 2 9 10 11 18 19 20 27x3", 0, NoWild)]
    [InlineData("13x2", 5, NoWild)]
    [InlineData("13x2", -1, NoWild)]
    [InlineData("13x2", 4, 34)]
    public void Malformed_hands_are_refused(string hand, int melds, int wildKind) =>
        Assert.ThrowsAny<ArgumentException>(() => ShantenAnalysis.Shanten(Hands.Parse(hand), melds, wildKind));

    [Fact]
    public void Malformed_counts_and_hand_sizes_are_refused()
    {
        // The two sizes are not interchangeable: Accepted needs the 13 tiles that await a draw,
        // DiscardOptions the 14 that owe a discard, and each refuses the other's.
        int[] waiting = Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30");
        int[] full = Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30x2");
        int[] unseen = new int[Hands.Kinds];
        Assert.ThrowsAny<ArgumentException>(() => ShantenAnalysis.Shanten(new int[20], 4));
        // Puts a tile at index 40, beyond the 34 kinds; the last assertion shows that the same
        // length with zeros there is accepted.
        Assert.ThrowsAny<ArgumentException>(() => ShantenAnalysis.Shanten(Hands.Parse("13x2", 44).Select((c, i) => i == 40 ? 1 : c).ToArray(), 4));
        Assert.ThrowsAny<ArgumentException>(() => ShantenAnalysis.Accepted(full, 0, unseen));
        Assert.ThrowsAny<ArgumentException>(() => ShantenAnalysis.DiscardOptions(waiting, 0, unseen));
        // Unseen counts are checked as well: five copies of one kind are refused, and so is an
        // array shorter than the kinds.
        Assert.ThrowsAny<ArgumentException>(() => ShantenAnalysis.DiscardOptions(full, 0, Hands.Parse("5x5")));
        Assert.ThrowsAny<ArgumentException>(() => ShantenAnalysis.Accepted(waiting, 0, new int[10]));
        Assert.Equal(-1, ShantenAnalysis.Shanten(Hands.Parse("13x2", 44), 4)); // longer arrays are read as far as the 34 kinds
    }

    /// <summary>
    /// Builds the option expected for one discard and, on the way, checks the accepted tiles kind
    /// by kind. The distance and the accepted tiles come from the analysis itself, so it is the
    /// loop over the draws that tests them. It works on copies because the same hand serves the
    /// other discards.
    /// </summary>
    private static DiscardOption PlainOption(int[] hand, int melds, int[] unseen, int wildKind, int discard)
    {
        int[] left = (int[])hand.Clone();
        left[discard]--;
        int shanten = ShantenAnalysis.Shanten(left, melds, wildKind);
        AcceptedTiles accepted = ShantenAnalysis.Accepted(left, melds, unseen, wildKind);
        for (int draw = 0; draw < Hands.Kinds; draw++)
        {
            int[] drawn = (int[])left.Clone();
            drawn[draw]++;
            // A kind already held four times cannot be drawn, even if a fifth would lower the
            // distance. Unseen copies play no part here: a kind with none left is still accepted,
            // with count 0.
            bool lowers = left[draw] < 4 && ReferenceShantenOf(drawn, melds, wildKind) < shanten;
            Assert.Equal(lowers, accepted.Contains(draw));
            Assert.Equal(lowers ? unseen[draw] : 0, accepted.CountOf(draw));
        }

        return new DiscardOption(discard, shanten, accepted);
    }

    /// <summary>The reference where it is quick (beside melds), the analysis itself, held to it above, elsewhere.</summary>
    private static int ReferenceShantenOf(int[] hand, int melds, int wildKind) =>
        melds >= 2 ? ReferenceShanten.Shanten(hand, melds, wildKind) : ShantenAnalysis.Shanten(hand, melds, wildKind);

    private static int[] RandomHand(Random random, int size, int wildKind)
    {
        // About one hand in three is drawn from the first two suits only, where tiles crowd
        // together and can be split into sets in more ways.
        int[] hand = random.Next(3) == 0 ? Hands.RandomHand(random, size, Hands.SuitValues * 2) : Hands.RandomHand(random, size);
        if (wildKind >= 0)
        {
            Hands.MakeWildcards(random, hand, wildKind, random.Next(3));
        }

        return hand;
    }

    /// <summary>Unseen counts: what the hand leaves of each kind, some of it seen elsewhere.</summary>
    private static int[] Unseen(Random random, int[] hand) =>
        [.. hand.Select(held => random.Next(4 - held + 1))];

    /// <summary>A winning hand of the size beside the melds, often with one or two tiles moved.</summary>
    private static int[] NearWinningHand(Random random, int melds, int wildKind, int i)
    {
        // Seven pairs need all 14 tiles concealed, so that form is used only without melds.
        int[] hand = melds == 0 && i % 4 == 0 ? Hands.PairsHand(random) : Hands.BuiltHand(random, 4 - melds);
        if (wildKind >= 0)
        {
            Hands.MakeWildcards(random, hand, wildKind, random.Next(5));
        }

        // Moves 0, 1 or 2 tiles as i runs. Since 3 and 4 share no factor, the pair hands at i = 0,
        // 4 and 8 get 0, 1 and 2 moves as well.
        for (int moved = 0; moved < i % 3; moved++)
        {
            Hands.SwapOneTile(random, hand);
        }

        return hand;
    }

    /// <summary>
    /// Tries each held kind as the discard and looks for a winning draw. The hand is changed in
    /// place, so the tile goes back before any return; the caller goes on using the same array.
    /// </summary>
    private static bool WinsAfterOneExchange(GameHuLogic logic, int wildCode, int[] hand)
    {
        for (int discard = 0; discard < Hands.Kinds; discard++)
        {
            if (hand[discard] == 0)
            {
                continue;
            }

            hand[discard]--;
            bool wins = WinsAfterDraw(logic, wildCode, hand);
            hand[discard]++;
            if (wins)
            {
                return true;
            }
        }

        return false;
    }

    private static bool WinsAfterDraw(GameHuLogic logic, int wildCode, int[] hand)
    {
        for (int draw = 0; draw < Hands.Kinds; draw++)
        {
            // No fifth copy is drawn, in line with the limit of four per kind that the distance
            // analysis keeps.
            if (hand[draw] == 4)
            {
                continue;
            }

            hand[draw]++;
            bool wins = logic.IsCanHP(wildCode, hand, null) > 0;
            // Restored before the result is looked at, so an early return leaves the caller's hand
            // as it was.
            hand[draw]--;
            if (wins)
            {
                return true;
            }
        }

        return false;
    }
}
