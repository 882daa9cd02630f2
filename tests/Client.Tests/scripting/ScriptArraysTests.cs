/*
 * Checks how ScriptArrays.Ints turns text into an int array, which input makes it return null, and
 * how NewInts and NewWeaves bring a requested length into range.
 */
using Mirel;

namespace Client.Tests.Scripting;

public sealed class ScriptArraysTests
{
    /// <summary>
    /// A comma followed by a space separates two numbers just as a lone space does, and empty text
    /// gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", new[] { 1, 2, 3 })]
    [InlineData("0x31, 0x09 17", new[] { 0x31, 9, 17 })]
    [InlineData("", new int[0])]
    [InlineData("-4", new[] { -4 })]
    public void Ints_reads_decimal_and_hexadecimal_numbers_between_commas_and_spaces(string text, int[] expected) =>
        Assert.Equal(expected, ScriptArrays.Ints(text));

    /// <summary>
    /// The last case is made of valid digits but exceeds the int range; it too gives null instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("1,x,3")]
    [InlineData("0x")]
    [InlineData("99999999999")]
    public void Ints_refuses_what_is_not_a_list_of_numbers(string text) => Assert.Null(ScriptArrays.Ints(text));

    [Fact]
    public void Ints_refuses_more_numbers_than_the_bound_and_new_arrays_are_clamped_to_it()
    {
        // The bound is inclusive: MaxLength + 1 numbers are refused, exactly MaxLength are read.
        Assert.Null(ScriptArrays.Ints(string.Join(',', Enumerable.Repeat("1", ScriptArrays.MaxLength + 1))));
        Assert.Equal(ScriptArrays.MaxLength, ScriptArrays.Ints(string.Join(',', Enumerable.Repeat("1", ScriptArrays.MaxLength)))!.Length);
        Assert.Equal(ScriptArrays.MaxLength, ScriptArrays.NewInts(int.MaxValue).Length);
        Assert.Empty(ScriptArrays.NewInts(-1));
        Assert.Equal(16, ScriptArrays.NewWeaves(100).Length);
    }
}
