/*
 * Pins the winning-hand analysis of GameHuLogic. Hands turns text into arrays of 34 counts by tile
 * index, while melds and the wildcard are given as tile codes. The large theory runs hands through
 * IsCanHP and compares the type, sets and pair left in an HP_Result; the later tests call the
 * helper checks directly and watch the queue of reusable count arrays. xUnit builds a new instance
 * of the class for each case, so the switch, the stored result and the queue start afresh.
 */
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

public class GameHuLogicTests
{
    /// <summary>
    /// A code holds the suit in its high four bits and the value, from 1, in its low four, so 0x31
    /// is index 3 * 9 + 1 - 1 = 27. Hands name the wildcard by that index, while IsCanHP takes the
    /// code.
    /// </summary>
    private const int Wild27 = 0x31;

    private readonly GameHuLogic _logic = new(34);

    /// <summary>Hand, wildcard code, meld codes, whether the extra hand types are on, expected type, sets and pair.</summary>
    public static TheoryData<string, int, string, bool, int, string?, string?> Hands_and_their_analysis => new()
    {
        // Runs in three suits plus an honour triplet.
        { "0 1 2 9 10 11 18 19 20 27x3 30x2", 0, "", false, 1, "1,0,1,2;1,9,10,11;1,18,19,20;4,27,27,27", "30,30" },
        { "0x3 4x3 7x3 9x3 12x2", 0, "", false, 2, "4,0,0,0;4,4,4,4;4,7,7,7;4,9,9,9", "12,12" },
        { "0x2 2x2 4x2 6x2 9x2 11x2 13x2", 0, "", false, 3, null, null },
        // Seven pairs of one suit win as such even though the tiles also split into sets.
        { "0x2 1x2 2x2 4x2 5x2 6x2 8x2", 0, "", false, 8, "1,0,1,2;1,0,1,2;1,4,5,6;1,4,5,6", "8,8" },
        { "0x4 2x2 3x2 5x2 7x2 8x2", 0, "", false, 9, null, null },
        { "0x4 11x2 3x2 5x2 7x2 8x2", 0, "", false, 7, null, null },
        { "0x4 2x2 3x2 5x2 7x2 8x4", 0, "", false, 0, null, null },
        { "13x2", 0, "15 15 15 0|22 22 22 0|28 28 28 0|02 02 02 0", false, 5, "", "13,13" },
        { "13x2", 0, "15 15 15 0|22 22 22 0|28 28 28 0|02 02 02 0", true, 13, "", "13,13" },
        { "13x2", 0, "15 15 15 0|22 22 22 0|28 28 28 0|11 11 11 0", true, 5, "", "13,13" },
        { "13x2", 0, "15 15 15 0|12 12 12 0|18 18 18 0|19 19 19 0", false, 10, "", "13,13" },
        { "13x2 9x3", 0, "15 15 15 0|12 12 12 0|18 18 18 0", false, 6, "4,9,9,9", "13,13" },
        { "0 1 2 3x3 4x3 6x3 8x2", 0, "", false, 4, "1,0,1,2;4,3,3,3;4,4,4,4;4,6,6,6", "8,8" },
        { "0x4 1x2 2x2 6 7 8x4", 0, "", true, 12, "1,0,1,2;1,0,1,2;1,6,7,8;4,8,8,8", "0,0" },
        { "0x4 1x2 2x2 6 7 8x4", 0, "", false, 4, "1,0,1,2;1,0,1,2;1,6,7,8;4,8,8,8", "0,0" },
        { "0x4 1x2 2x2 6 7 8 9x3", 0, "", true, 11, "1,0,1,2;1,0,1,2;1,6,7,8;4,9,9,9", "0,0" },
        { "0x4 1x2 2x2 6 7 8 9x3", 0, "", false, 1, "1,0,1,2;1,0,1,2;1,6,7,8;4,9,9,9", "0,0" },
        // A meld without a terminal at positions 1 to 3 breaks the terminal type; a padding 0 reads as one.
        { "0x4 1x2 2x2 6 7 8", 0, "04 04 04 04", true, 4, "1,0,1,2;1,0,1,2;1,6,7,8", "0,0" },
        { "0x4 1x2 2x2 6 7 8", 0, "04 04 04 0", true, 12, "1,0,1,2;1,0,1,2;1,6,7,8", "0,0" },
        { "27x2 0 1 2 4x3 9 10 11 20x3", Wild27, "", false, 1, "1,0,1,2;4,4,4,4;1,9,10,11;4,20,20,20", "27,27" },
        { "27 0 2 4x2 9 10 11 12x3 20x3", Wild27, "", false, 1, "1,0,27,2;1,9,10,11;4,12,12,12;4,20,20,20", "4,4" },
        { "27 5 6 0x3 9x3 20x3 30x2", Wild27, "", false, 1, "4,0,0,0;1,5,6,27;4,9,9,9;4,20,20,20", "30,30" },
        // One wildcard: a single tile with the wildcard is tried as the pair before a kind of three.
        { "27 5x3 6 9 10 11 18 19 20 30x3", Wild27, "", false, 1, "4,5,5,5;1,9,10,11;1,18,19,20;4,30,30,30", "6,27" },
        // Two wildcards: the kind of three comes first, and the single would pair only after it.
        { "27x2 5x3 6 9 10 11 18 19 30x3", Wild27, "", false, 1, "1,5,6,27;1,9,10,11;1,18,19,27;4,30,30,30", "5,5" },
        // Two wildcards fill a triplet; one stands in below a tile that cannot start a run.
        { "27x2 0 1 2 4 9 10 11 18 19 20 30x2", Wild27, "", false, 1, "1,0,1,2;4,4,27,27;1,9,10,11;1,18,19,20", "30,30" },
        { "27 0 1 2 7 8 9 10 11 18 19 20 30x2", Wild27, "", false, 1, "1,0,1,2;2,27,7,8;1,9,10,11;1,18,19,20", "30,30" },
        // With two wildcards as the pair, wildcards the sets leave over do not matter.
        { "27x3 0 1 2", Wild27, "", false, 1, "1,0,1,2", "27,27" },
        { "0 2 4 6 8 10 12 14 16 18 20 22 24 26", 0, "", false, 0, "", "0,0" },
        // The failed search leaves the wildcard pair behind.
        { "27x2 0 2 4 6 8 10 12 14 16 18 20 22", Wild27, "", false, 0, "", "27,27" },
    };

    /// <summary>
    /// An expected set is a type and three indices: 1 is a run, 4 a triplet, and 2 a run whose
    /// lowest tile is the wildcard. With the wildcard at 27, the tiles 7 8 give 2,27,7,8 because
    /// the suit ends at 8, while 0 2 gives 1,0,27,2. Where sets or pair is null, that part is not
    /// compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hands_and_their_analysis))]
    public void IsCanHP_decomposes_and_classifies(
        string hand, int wildcard, string melds, bool extraTypes, int huType, string? sets, string? pair)
    {
        // Must be set before the call, as it changes the type: 0x4 1x2 2x2 6 7 8x4 is 12 with it
        // on and 4 with it off.
        _logic.AddXLHuLogic = extraTypes;
        var result = new HP_Result();

        bool wins = _logic.IsCanHP(wildcard, Hands.Parse(hand), Hands.ParseMelds(melds), result);

        Assert.Equal(huType, result.byHuType);
        Assert.Equal(huType > 0, wins);
        if (sets is not null)
        {
            int[][] expected = Hands.ParseSets(sets);
            Assert.Equal(expected.Length, result.byComCount);
            Assert.Equal(expected, result.byCardData.Take(result.byComCount));
            // Rows past the count must be zero, or tiles of a set that the search gave up would
            // still show in the result.
            Assert.All(result.byCardData.Skip(result.byComCount), row => Assert.Equal([0, 0, 0, 0], row));
        }

        if (pair is not null)
        {
            Assert.Equal(Hands.ParseNumbers(pair), result.byJCardData);
        }
    }

    [Fact]
    public void Three_argument_form_answers_the_type_and_keeps_the_result()
    {
        int huType = _logic.IsCanHP(0, Hands.Parse("0x3 4x3 7x3 9x3 12x2"), null);

        Assert.Equal(GameHuLogic.ZJMJ_PX.MSG_ZJ_FT_DUI_DUI, huType);
        // This overload returns the type instead of a flag and leaves the sets in the instance's
        // own record.
        Assert.Equal(huType, _logic.m_result.byHuType);
        Assert.Equal(4, _logic.m_result.byComCount);
    }

    [Fact]
    public void IsCanHP_leaves_the_hand_counts_unchanged()
    {
        // This hand wins with its wildcard in the pair, so the counts must be intact after a
        // successful search too.
        int[] hand = Hands.Parse("27 5x3 6 9 10 11 18 19 20 30x3");
        int[] before = [.. hand];

        _logic.IsCanHP(Wild27, hand, null);

        Assert.Equal(before, hand);
    }

    [Fact]
    public void A_wildcard_code_outside_the_counts_is_no_wildcard()
    {
        var logic = new GameHuLogic(34);
        // Twelve tiles form four sets, and 31 and 32 stay single, so there is no pair. Code 0x41
        // maps to index 36, past the 34 counts, and must not be read from the array.
        int[] hand = Hands.Parse("0 1 2 9 10 11 18 19 20 30x3 31 32");

        Assert.Equal(0, logic.IsCanHP(0x41, hand, null));
        Assert.Equal(0, logic.IsCanHP(0x32, hand, null)); // index 28 holds no tile: no stand-in
    }

    [Fact]
    public void A_hand_needing_a_fifth_set_does_not_win()
    {
        // Five runs over 0 to 14 and a pair make 17 tiles. They split without a remainder, but a
        // result has rows for four sets.
        int[] seventeen = Hands.Parse("0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 30x2");

        Assert.Equal(0, _logic.IsCanHP(0, seventeen, null));
    }

    [Fact]
    public void A_count_array_shorter_than_the_analysis_is_refused() =>
        Assert.Throws<ArgumentException>(() => _logic.IsCanHP(0, new int[33], null));

    /// <summary>
    /// A kind held three times counts as neither: in the second hand 0 and 3 are the pairs, 1 is
    /// the four, and 2 is left out.
    /// </summary>
    [Theory]
    [InlineData("0x2", 1, 0)]
    [InlineData("0x2 1x4 2x3 3x2", 2, 1)]
    [InlineData("0x4 1x4 2x4", 0, 3)]
    public void AnalyseQiDui_counts_kinds_held_two_and_four_times(string hand, int pairs, int fours)
    {
        _logic.AnalyseQiDui(Hands.Parse(hand), out int iQiNum, out int iLongNum);

        Assert.Equal((pairs, fours), (iQiNum, iLongNum));
    }

    /// <summary>
    /// The argument is the index plus one, so passing a plain index would ask about the tile before
    /// it. Both ends of the three suits and index 27 hold; 28 and 33 do not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(8, true)]
    [InlineData(9, true)]
    [InlineData(17, true)]
    [InlineData(18, true)]
    [InlineData(26, true)]
    [InlineData(27, true)]
    [InlineData(28, false)]
    [InlineData(33, false)]
    [InlineData(35, false)]
    public void Is19_holds_for_terminals_given_the_index_plus_one(int index, bool terminal) =>
        Assert.Equal(terminal, _logic.Is19(index + 1));

    [Fact]
    public void Is19_reaches_beyond_the_honours_only_where_the_counts_do()
    {
        var wide = new GameHuLogic(44);

        // Index 35 is refused above with 34 counts but holds with 44. Argument 0 stands for index
        // -1 and must answer false.
        Assert.True(wide.Is19(35 + 1));
        Assert.True(wide.Is19(36 + 1));
        Assert.False(wide.Is19(37 + 1));
        Assert.False(_logic.Is19(0));
    }

    /// <summary>
    /// Two, five and eight sit at 1, 4 and 7 within a suit, so 13 qualifies as 13 - 9 = 4. Index 28
    /// also leaves 1 when divided by 9, but it is an honour and must fail.
    /// </summary>
    [Theory]
    [InlineData("1x3 4 7 10 13 16 19 22 25", GameHuLogic.XLMJ_PX.MSG_XL_FT_JIANG_JGD)]
    [InlineData("1 2", GameHuLogic.ZJMJ_PX.MSG_ZJ_FT_DD)]
    [InlineData("4 28", GameHuLogic.ZJMJ_PX.MSG_ZJ_FT_DD)]
    public void IsJJGD_requires_every_tile_to_be_a_two_five_or_eight(string tiles, int huType) =>
        Assert.Equal(huType, GameHuLogic.IsJJGD(Hands.Parse(tiles)));

    /// <summary>
    /// Copies already placed plus the count asked for may reach four: 1 + 3 passes, 1 + 4 does not.
    /// Copies of another kind do not matter, and an index outside 0 to 33 is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "", true)]
    [InlineData(0, 3, "0", true)]
    [InlineData(0, 4, "0", false)]
    [InlineData(0, 4, "1", true)]
    [InlineData(0, 1, "0x4", false)]
    [InlineData(33, 1, "", true)]
    [InlineData(34, 1, "", false)]
    [InlineData(-1, 1, "", false)]
    public void IsCanTHCard_allows_at_most_four_of_a_kind(int index, int count, string placed, bool allowed) =>
        Assert.Equal(allowed, _logic.IsCanTHCard(index, count, Hands.Parse(placed)));

    [Fact]
    public void IsDai19_reads_meld_positions_one_to_three()
    {
        var result = new HP_Result();
        // The pair is a terminal and there are no sets, so the answers below differ by the meld
        // alone. Meld codes are hexadecimal: 14 is index 9 + 4 - 1 = 12, no terminal, and 19 is
        // index 17, a terminal.
        result.SetPair(0, 0);

        Assert.True(_logic.IsDai19(result, Hands.ParseMelds("14 14 14 0")));  // the padding 0 reads as index 0
        Assert.False(_logic.IsDai19(result, Hands.ParseMelds("11 14 14 14")));  // position 0 is not read
        Assert.True(_logic.IsDai19(result, Hands.ParseMelds("14 14 19 14")));
        Assert.False(_logic.IsDai19(result, Hands.ParseMelds("14 14 14")));
    }

    [Fact]
    public void AnalysePengPengHu_accepts_only_triplets()
    {
        var result = new HP_Result();
        result.PushSet(4, 0, 0, 0);
        Assert.True(GameHuLogic.AnalysePengPengHu(result));

        result.PushSet(2, 27, 1, 2);
        Assert.False(GameHuLogic.AnalysePengPengHu(result));
    }

    [Fact]
    public void Count_arrays_come_back_to_the_queue_after_each_analysis()
    {
        // An array borrowed and not handed back would shorten the queue, so its length is compared
        // before and after both calls.
        int idle = _logic.IdleCardArrays;

        _logic.IsCanHP(Wild27, Hands.Parse("27x2 0 1 2 4x3 9 10 11 20x3"), null);
        _logic.IsTingCard(0, Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30 31")), [], null, out _);

        Assert.Equal(GameHuLogic.InitialCardArrays, idle);
        Assert.Equal(idle, _logic.IdleCardArrays);
    }

    [Fact]
    public void PopCardArray_hands_out_zeroed_arrays_and_makes_new_ones_when_empty()
    {
        var taken = new List<int[]>();
        // One pop more than the queue starts with forces a new array. Each is dirtied at index 3,
        // so the zeros read later show that reused arrays are cleared.
        for (int i = 0; i < GameHuLogic.InitialCardArrays + 1; i++)
        {
            int[] array = _logic.PopCardArray();
            array[3] = 9;
            taken.Add(array);
        }

        taken.ForEach(_logic.DropCardArray);

        Assert.Equal(GameHuLogic.InitialCardArrays + 1, _logic.IdleCardArrays);
        Assert.All(Enumerable.Range(0, 5), _ => Assert.All(_logic.PopCardArray(), count => Assert.Equal(0, count)));
        Assert.Throws<ArgumentException>(() => _logic.DropCardArray(new int[10]));
    }

    [Fact]
    public void IsCanHP_allocates_nothing_once_warm()
    {
        int[][] hands =
        [
            Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30x2"),
            Hands.Parse("0 2 4 6 8 10 12 14 16 18 20 22 24 26"),
            Hands.Parse("0x2 2x2 4x2 6x2 9x2 11x2 13x2"),
            Hands.Parse("27 5x3 6 9 10 11 18 19 20 30x3"),
            Hands.Parse("27x2 0 2 4 6 8 10 12 14 16 18 20 22"),
        ];
        TagWeaveItem[] melds = Hands.ParseMelds("15 15 15 0");
        var result = new HP_Result();
        _logic.AddXLHuLogic = true;
        // A first pass lets one-time allocations happen before the measurement. The hands, melds
        // and result are also made beforehand, since parsing allocates.
        RunAll();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 100; round++)
        {
            RunAll();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void RunAll()
        {
            foreach (int[] hand in hands)
            {
                _logic.IsCanHP(Wild27, hand, null, result);
                _logic.IsCanHP(0, hand, melds, result);
            }
        }
    }
}
