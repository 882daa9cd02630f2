/*
 * Reads packed three-byte records through XMemoryParser, once from a managed array and once from
 * unmanaged memory. The view is built with a record count and then indexed or enumerated. Reads
 * outside the count raise an assertion, and reads after Dispose raise ObjectDisposedException.
 */
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Frame.Game.Utility;
using Mirel;

namespace Client.Tests.Util;

public sealed class XMemoryParserTests
{
    /// <summary>
    /// Three records of a tag byte and a little-endian short: 0x34, 0x12 reads as 0x1234. Nine
    /// bytes hold three records, so a count of 4 would need twelve and is refused.
    /// </summary>
    private static readonly byte[] _packed = [1, 0x34, 0x12, 2, 0x78, 0x56, 3, 0, 0];

    /// <summary>
    /// Pack = 1 keeps the record at three bytes; default alignment would pad it to four and shift
    /// the later elements.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly record struct Pair(byte Tag, short Value);

    [Fact]
    public void Elements_are_the_packed_structures_of_the_array()
    {
        using var view = new XMemoryParser<Pair>(_packed, 2);
        Assert.Equal(new Pair(1, 0x1234), view[0]);
        Assert.Equal(new Pair(2, 0x5678), view[1]);
        Assert.Equal([new Pair(1, 0x1234), new Pair(2, 0x5678)], view);
    }

    [Fact]
    public void Every_read_outside_the_count_fails_the_assertion()
    {
        using var view = new XMemoryParser<Pair>(_packed, 2);
        using var log = new LogCapture();
        Assert.Throws<AssertionException>(() => view[2]);
        Assert.Throws<AssertionException>(() => view[-1]);
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m.Contains("Assert Failed!", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_count_beyond_the_array_and_reads_after_dispose_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new XMemoryParser<Pair>(_packed, 4));
        var view = new XMemoryParser<Pair>(_packed, 3);
        view.Dispose();
        Assert.Throws<ObjectDisposedException>(() => view[0]);
    }

    [Fact]
    public void A_raw_address_is_read_the_same_way()
    {
        var memory = Marshal.AllocHGlobal(_packed.Length);
        try
        {
            Marshal.Copy(_packed, 0, memory, _packed.Length);
            // Declared inside the try, so the view is disposed before the finally block frees the
            // memory under it.
            using var view = new XMemoryParser<Pair>(memory, 3);
            Assert.Equal(new Pair(3, 0), view[2]);
        }
        finally
        {
            Marshal.FreeHGlobal(memory);
        }
    }
}
