/*
 * Runs GameHuLogic and ReferenceTingAnalysis on the same seeded hands and requires the same
 * waiting verdict, the same text and the same stored result. A hand starts as tile counts, takes
 * in wildcards where the case has them, and is turned into the code array that both analyses
 * receive. One pair of analysers serves a whole case, so their stored results have to be compared
 * before the next hand is analysed.
 */
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

/// <summary>The waiting-tile analysis against the plain analysis it replaces, on many hands.</summary>
public class TingDifferentialTests
{
    private const int HandsPerCase = 1_500;

    public static TheoryData<string, int, int> Cases => new()
    {
        { "no wildcard", 0, 0 },
        { "one suited wildcard", 0x05, 1 },
        { "two suited wildcards", 0x05, 2 },
        { "one honour wildcard", 0x31, 1 },
        { "three honour wildcards", 0x31, 3 },
        { "a wildcard code no tile in hand", 0x29, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Results_texts_and_the_last_win_test_match_the_plain_analysis(string description, int wildCode, int wildcards)
    {
        var logic = new GameHuLogic(Hands.Kinds);
        var reference = new ReferenceTingAnalysis(Hands.Kinds);
        // The seed is fixed for each case, for example 5 * 10 + 2 = 52 for 0x05 with two
        // wildcards, so a failing hand turns up again on the next run.
        var random = new Random(wildCode * 10 + wildcards);
        int wildIndex = logic.SwitchToCardIndex(wildCode);
        int waiting = 0;
        for (int i = 0; i < HandsPerCase; i++)
        {
            int[] counts = NextHand(random, i);
            if (wildcards > 0)
            {
                Hands.MakeWildcards(random, counts, wildIndex, wildcards);
            }

            int[] hand = Hands.Codes(counts);
            int[] unseen = Hands.Codes(Hands.RandomHand(random, 20));
            // Every seventh hand also gets a meld. As 7 and 4 share no factor, melds meet all four
            // kinds of hand that NextHand deals in turn.
            TagWeaveItem[]? melds = i % 7 == 0 ? Hands.ParseMelds("1 11 11 11") : null;

            bool expected = reference.IsTingCard(wildCode, hand, unseen, melds, out string expectedText);
            bool actual = logic.IsTingCard(wildCode, hand, unseen, melds, out string text);

            string context = $"{description}: {string.Join(",", hand)}";
            Assert.True(expected == actual, context);
            Assert.True(expectedText == text, context);
            Assert.True(SameResult(reference.LastResult, logic.m_result), context);
            waiting += actual ? 1 : 0;
        }

        // At least one hand must wait and at least one must not, because two analyses that gave
        // the same answer to everything would agree without showing much.
        Assert.InRange(waiting, 1, HandsPerCase - 1);
    }

    [Fact]
    public void Hands_holding_five_of_a_kind_are_analysed_like_the_plain_analysis()
    {
        var logic = new GameHuLogic(Hands.Kinds);
        var reference = new ReferenceTingAnalysis(Hands.Kinds);
        // Five tiles of one kind and one each of nine others make the usual 14.
        int[] hand = Hands.Codes(Hands.Parse("0x5 1 2 3 4 5 6 7 8 9"));

        Assert.Equal(reference.IsTingCard(0, hand, [], null, out string expected), logic.IsTingCard(0, hand, [], null, out string text));
        Assert.Equal(expected, text);
    }

    /// <summary>Random hands, single-suit hands, built winners and pairs hands with a tile moved.</summary>
    private static int[] NextHand(Random random, int i)
    {
        switch (i % 4)
        {
            case 0:
                return Hands.RandomHand(random, 14);
            case 1:
                return Hands.RandomHand(random, 14, Hands.SuitValues);
            case 2:
                int[] built = Hands.BuiltHand(random, 4);
                Hands.SwapOneTile(random, built);
                return built;
            default:
                int[] pairs = Hands.PairsHand(random);
                Hands.SwapOneTile(random, pairs);
                return pairs;
        }
    }

    /// <summary>
    /// The arrays are compared element by element, since equality on arrays themselves would only
    /// compare references.
    /// </summary>
    private static bool SameResult(HP_Result expected, HP_Result actual) =>
        expected.byComCount == actual.byComCount
        && expected.byHuType == actual.byHuType
        && expected.byJCardData.SequenceEqual(actual.byJCardData)
        && expected.byCardData.Zip(actual.byCardData).All(rows => rows.First.SequenceEqual(rows.Second));
}
