/*
 * Checks MArray's array helpers, which follow two styles: some take the array by ref and replace
 * it with a longer or shorter one, while others return a new array. Slice, Reverse and Splice
 * share one rule for start and length, so a single table of cases drives all three.
 */
using Mirel;

namespace Client.Tests.Util;

public sealed class MArrayTests
{
    /// <summary>
    /// Shared by the tests as input, so nothing may change its contents.
    /// </summary>
    private static readonly int[] _digits = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    [Fact]
    public void Push_unshift_pop_and_shift_replace_the_callers_array()
    {
        int[] items = [2];
        // Push and Unshift return the new length, whereas Pop and Shift return the element they
        // removed.
        Assert.Equal(3, MArray.Push(ref items, 3, 4));
        Assert.Equal(5, MArray.Unshift(ref items, 0, 1));
        Assert.Equal([0, 1, 2, 3, 4], items);
        Assert.Equal(4, MArray.Pop(ref items));
        Assert.Equal(0, MArray.Shift(ref items));
        Assert.Equal([1, 2, 3], items);

        int[] empty = [];
        Assert.Throws<InvalidOperationException>(() => MArray.Pop(ref empty));
        Assert.Throws<InvalidOperationException>(() => MArray.Shift(ref empty));
    }

    /// <summary>
    /// With ten digits, start -3 becomes 10 - 3 = 7. Length -5 from start 2 ends at 10 - 5 = 5 and
    /// gives three items, and length -8 from start 6 ends at 2, before the start, and gives none.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 2, 3, 4 })]
    [InlineData(-3, null, new[] { 7, 8, 9 })] // a negative start counts from the end
    [InlineData(-20, 2, new[] { 0, 1 })] // but not below 0
    [InlineData(12, 3, new int[0])] // a start beyond the end
    [InlineData(2, -5, new[] { 2, 3, 4 })] // a negative length counts back from the end
    [InlineData(8, 5, new[] { 8, 9 })] // never past the end
    [InlineData(6, -8, new int[0])]
    [InlineData(0, null, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Ranges_follow_the_normalisation_rule(int start, int? length, int[] expected)
    {
        Assert.Equal(expected, MArray.Slice(_digits, start, length));
        // Reverse returns just the chosen range turned round, not the whole array.
        Assert.Equal(expected.Reverse(), MArray.Reverse(_digits, start, length));
        // Splice cuts the range out of its source, so it works on a clone. Except can state the
        // remainder because the digits are distinct.
        var source = (int[])_digits.Clone();
        Assert.Equal(expected, MArray.Splice(ref source, start, length));
        Assert.Equal(_digits.Except(expected), source);
    }

    [Fact]
    public void Splice_puts_the_replacement_where_the_range_was()
    {
        int[] items = [0, 1, 2, 3, 4, 5];
        Assert.Equal([1, 2], MArray.Splice(ref items, 1, 2, [9, 9, 9]));
        // The replacement may differ in size from the range: 6 - 2 + 3 = 7 items.
        Assert.Equal([0, 9, 9, 9, 3, 4, 5], items);
    }

    [Fact]
    public void Fill_inserts_copies_at_the_start_position()
    {
        Assert.Equal([0, 7, 7, 1], MArray.Fill(1, 2, 7, [0, 1]));
        Assert.Equal(["x", "x"], MArray.Fill(0, 2, "x"));
        // Position 3 lies beyond the end of a two-item array, so there is nowhere to insert.
        Assert.Throws<ArgumentOutOfRangeException>(() => MArray.Fill(3, 1, 7, [0, 1]));
    }

    [Fact]
    public void Folding_filtering_mapping_merging_and_chunking()
    {
        Assert.Equal("0123", MArray.Reduce([0, 1, 2, 3], (text, i) => text + i, string.Empty));
        Assert.Equal([0, 2, 4, 6, 8], MArray.Filter(_digits, i => i % 2 == 0));
        Assert.Equal(["0", "1"], MArray.Map([0, 1], i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal([1, 2, 3], MArray.Merge([1], [], [2, 3]));
        var chunks = MArray.Chunk([1, 2, 3, 4, 5], 2);
        Assert.Equal(3, chunks.Length);
        // Five items in chunks of 2 leave a last chunk that is short and not padded.
        Assert.Equal([5], chunks[2]);
    }

    [Fact]
    public void Shuffles_are_permutations_repeatable_by_seed_and_rand_takes_at_least_one()
    {
        var shuffled = MArray.Shuffle(_digits, 42);
        Assert.Equal(_digits, shuffled.Order());
        Assert.Equal(shuffled, MArray.Shuffle(_digits, 42));
        // The shuffles must have left their input in order.
        Assert.Equal(_digits, Enumerable.Range(0, 10).ToArray());

        // A count of 0 is raised to 1 and one of 50 is cut to the ten available, but an empty
        // source gives nothing.
        Assert.Single(MArray.Rand(_digits, 0));
        Assert.Equal(3, MArray.Rand(_digits, 3).Distinct().Count());
        Assert.Equal(_digits, MArray.Rand(_digits, 50).Order());
        Assert.Empty(MArray.Rand(Array.Empty<int>(), 2));
    }
}
