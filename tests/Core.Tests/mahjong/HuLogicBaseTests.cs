/*
 * Pins the conversions between tile codes and tile indices in HuLogicBase, and the counting
 * helpers built on arrays of counts. A code has the suit in its high four bits and the value in
 * its low four; an index is suit * 9 + value - 1. SwitchToCardIndex does not reject bad codes, so
 * IsValidCard is the check that tells a real tile from one that merely maps somewhere.
 */
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

public class HuLogicBaseTests
{
    private readonly HuLogicBase _logic = new(44);

    /// <summary>
    /// For 0x48 the index is 4 * 9 + 8 - 1 = 43, and 0x101 is read by its low byte as 0x01. Code
    /// 0x10 names no tile yet lands on 8, the last tile of the suit before; zero and negative codes
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(0x01, 0)]
    [InlineData(0x09, 8)]
    [InlineData(0x29, 26)]
    [InlineData(0x31, 27)]
    [InlineData(0x37, 33)]
    [InlineData(0x41, 36)]
    [InlineData(0x48, 43)]
    [InlineData(0x101, 0)]
    [InlineData(0x10, 8)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void SwitchToCardIndex_maps_a_code_to_its_index(int code, int index) =>
        Assert.Equal(index, _logic.SwitchToCardIndex(code));

    /// <summary>
    /// Index 34 is 3 * 9 + 7 and so gives 0x38, a code that IsValidCard rejects: the result is not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(0, 0x01)]
    [InlineData(9, 0x11)]
    [InlineData(26, 0x29)]
    [InlineData(33, 0x37)]
    [InlineData(34, 0x38)]
    [InlineData(43, 0x48)]
    public void SwitchToCardData_maps_an_index_to_its_code(int index, int code) =>
        Assert.Equal(code, HuLogicBase.SwitchToCardData(index));

    /// <summary>
    /// The fourth suit ends at value 7 and the fifth at 8, so 0x38 and 0x49 are just past the end.
    /// </summary>
    [Theory]
    [InlineData(0x00)]
    [InlineData(0x0A)]
    [InlineData(0x10)]
    [InlineData(0x38)]
    [InlineData(0x40)]
    [InlineData(0x49)]
    [InlineData(0x50)]
    [InlineData(0x51)]
    [InlineData(-1)]
    [InlineData(-0x101)]
    public void IsValidCard_rejects_codes_that_name_no_tile(int code) => Assert.False(_logic.IsValidCard(code));

    [Theory]
    [InlineData(0x01)]
    [InlineData(0x19)]
    [InlineData(0x29)]
    [InlineData(0x37)]
    [InlineData(0x48)]
    [InlineData(0x101)]
    public void IsValidCard_accepts_tiles_reading_only_the_low_byte(int code) => Assert.True(_logic.IsValidCard(code));

    [Fact]
    public void Every_valid_code_survives_the_round_trip_through_its_index()
    {
        int[] valid = [.. Enumerable.Range(0, 0x100).Where(_logic.IsValidCard)];

        Assert.Equal(9 + 9 + 9 + 7 + 8, valid.Length);
        Assert.All(valid, code => Assert.Equal(code, HuLogicBase.SwitchToCardData(_logic.SwitchToCardIndex(code))));
    }

    [Fact]
    public void Array_form_counts_valid_codes_and_skips_the_rest()
    {
        var counts = new int[34];

        // Codes 0x00 and 0x0A are invalid. 0x41 is valid, but its index 36 lies outside this array
        // of 34, so it is skipped and not counted.
        int counted = _logic.SwitchToCardIndex([0x11, 0x11, 0x00, 0x12, 0x0A, 0x41], counts);

        Assert.Equal(3, counted);
        Assert.Equal(2, counts[9]);
        Assert.Equal(1, counts[10]);
        Assert.Equal(3, counts.Sum());
    }

    [Fact]
    public void Array_form_adds_to_what_the_counts_already_hold()
    {
        var counts = new int[44];
        counts[36] = 1;

        _logic.SwitchToCardIndex([0x41, 0x48], counts);

        Assert.Equal(2, counts[36]);
        Assert.Equal(1, counts[43]);
    }

    [Fact]
    public void List_form_repeats_each_code_by_its_count_in_index_order()
    {
        int length = HuLogicBase.SwitchToCardData(Hands.Parse("27 0x2 9"), out List<int> codes);

        Assert.Equal(4, length);
        Assert.Equal([0x01, 0x01, 0x11, 0x31], codes);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("0x3 33", 4)]
    [InlineData("0 1 2 9x4 27x2", 9)]
    public void GetCardCount_sums_the_counts(string hand, int total) =>
        Assert.Equal(total, HuLogicBase.GetCardCount(Hands.Parse(hand)));

    /// <summary>
    /// Indices 8 and 9 are neighbours but belong to different suits, so they count as two colors.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("0 3 8", 1)]
    [InlineData("0 3 8 30", 2)]
    [InlineData("8 9", 2)]
    [InlineData("0 9 18 27", 4)]
    public void GetColorNum_counts_the_colors_present(string hand, int colors) =>
        Assert.Equal(colors, HuLogicBase.GetColorNum(Hands.Parse(hand)));

    [Fact]
    public void GetAllCard_adds_every_nonzero_meld_code_to_the_hand()
    {
        int[] hand = Hands.Parse("13 30x2");
        var all = new int[34];
        all[5] = 7; // stale content is overwritten

        // Code 0x15 is index 13, so one tile in hand and three in the meld make four. The padding
        // 0 must be skipped, as it would otherwise convert to index 0 and add a tile there.
        _logic.GetAllCard(hand, [.. Hands.ParseMelds("15 15 15 0|31 31 31 31")], all);

        Assert.Equal(Hands.Parse("13x4 27x4 30x2"), all);
        Assert.Equal(Hands.Parse("13 30x2"), hand);
    }

    [Fact]
    public void GetAllCard_without_melds_copies_the_hand()
    {
        int[] hand = Hands.Parse("0 1 2");
        var all = new int[34];

        _logic.GetAllCard(hand, null, all);

        Assert.Equal(hand, all);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(HuLogicBase.MaxSupportedIndex + 1)]
    public void Construction_refuses_an_unusable_array_length(int maxCardIndex) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new HuLogicBase(maxCardIndex));
}
