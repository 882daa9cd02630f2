/*
 * Checks CRC32Helper against fixed sums and against the bitwise calculation in WireBytes. Null and
 * empty input both sum to zero.
 */
using System.Text;
using Frame.Game.Services.NetPacket;

namespace Core.Tests.Net;

public sealed class CRC32HelperTests
{
    /// <summary>
    /// The common CRC-32 gives 0xCBF43926 for "123456789", so a standard library routine cannot
    /// stand in for this variant.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0x89A1897Fu)]
    [InlineData("abc", 0x2C17398Cu)]
    [InlineData("", 0u)]
    public void Check_values(string text, uint expected)
    {
        Assert.Equal(expected, CRC32Helper.GetCrc32(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void A_null_array_sums_to_zero()
    {
        byte[]? none = null;

        Assert.Equal(0u, CRC32Helper.GetCrc32(none));
    }

    [Fact]
    public void Every_length_and_alignment_agrees_with_the_bitwise_definition()
    {
        var random = new Random(20240601);
        var data = new byte[5000];
        random.NextBytes(data);

        // Short lengths at shifted starts exercise the leftover bytes that a routine working in
        // larger steps must handle separately.
        foreach (var offset in new[] { 0, 1, 3, 7 })
        {
            for (var length = 0; length <= 70; length++)
            {
                var slice = data.AsSpan(offset, length);
                Assert.Equal(WireBytes.BitwiseCrc32(slice), CRC32Helper.GetCrc32(slice));
            }
        }
        Assert.Equal(WireBytes.BitwiseCrc32(data), CRC32Helper.GetCrc32(data));
    }
}
