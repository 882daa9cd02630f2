/*
 * Checks the text made from a byte count.
 */
using BrackelCode;

namespace Client.Tests.Update;

public sealed class DownLoadFileTests
{
    /// <summary>
    /// Halves go to the even number: 2560 / 1024 = 2.5 gives 2KB, 3584 / 1024 = 3.5 gives 4KB. The
    /// unit is chosen before rounding, hence 1024KB.
    /// </summary>
    [Theory]
    [InlineData(0, "0B")]
    [InlineData(500, "500B")]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1KB")]
    [InlineData(1536, "2KB")]
    [InlineData(2560, "2KB")]
    [InlineData(3584, "4KB")]
    [InlineData(1048576, "1MB")]
    [InlineData(1048575, "1024KB")]
    [InlineData(5.5 * 1024 * 1024 * 1024, "6GB")]
    public void The_size_text_rounds_half_to_even_in_the_largest_unit_below_1024(double bytes, string text) =>
        Assert.Equal(text, DownLoadFile.HumanReadableFilesize(bytes));
}
