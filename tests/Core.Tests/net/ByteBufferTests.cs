/*
 * Pins down how ByteBuffer reads and writes integers, bytes and ranges over storage of MAX_LENGTH
 * bytes. Two marks matter throughout: Length ends the valid bytes, and Position is the cursor.
 * Push writes at Length and leaves Position alone, Put writes at Position and raises Length only
 * when it passes it, and Pop reads from Position. Get, Put with an index and the bounded
 * ToByteArray work on the storage whatever the Length is. The failure tests also check that a
 * refused call leaves both marks as they were.
 */
using Frame.Game.Utility;

namespace Core.Tests.Net;

public sealed class ByteBufferTests
{
    private const ByteOrder Big = ByteOrder.ByteOrder_BIG_ENDIAN;
    private const ByteOrder Little = ByteOrder.ByteOrder_LITTLE_ENDIAN;

    /// <summary>
    /// Rows of test data name a write and look it up here, so the data itself stays free of
    /// delegates.
    /// </summary>
    private static readonly Dictionary<string, Action<ByteBuffer>> _writes = new()
    {
        ["PushUInt16"] = b => b.PushUInt16(0x0102),
        ["PushInt"] = b => b.PushInt(0x01020304),
        ["PushLong"] = b => b.PushLong(0x1122334455667788),
        ["PutUInt16"] = b => b.PutUInt16(0x0102),
        ["PutInt"] = b => b.PutInt(0x01020304),
        ["PutLong"] = b => b.PutLong(0x1122334455667788),
        ["PutIntArray"] = b => b.PutIntArray([0x01020304, 0x05060708]),
    };

    /// <summary>
    /// The long writes store only the low four bytes, so 0x1122334455667788 leaves 0x55667788 in
    /// the buffer and the upper half is dropped.
    /// </summary>
    public static TheoryData<ByteOrder, string, byte[]> WrittenBytes => new()
    {
        // The Push family runs opposite to Put under the same mode.
        { Big, "PushUInt16", [0x02, 0x01] },
        { Big, "PushInt", [0x04, 0x03, 0x02, 0x01] },
        { Big, "PushLong", [0x88, 0x77, 0x66, 0x55] },
        { Little, "PushUInt16", [0x01, 0x02] },
        { Little, "PushInt", [0x01, 0x02, 0x03, 0x04] },
        { Little, "PushLong", [0x55, 0x66, 0x77, 0x88] },
        { Big, "PutUInt16", [0x01, 0x02] },
        { Big, "PutInt", [0x01, 0x02, 0x03, 0x04] },
        { Big, "PutLong", [0x55, 0x66, 0x77, 0x88] },
        { Big, "PutIntArray", [0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08] },
        { Little, "PutUInt16", [0x02, 0x01] },
        { Little, "PutInt", [0x04, 0x03, 0x02, 0x01] },
        { Little, "PutLong", [0x88, 0x77, 0x66, 0x55] },
        { Little, "PutIntArray", [0x04, 0x03, 0x02, 0x01, 0x08, 0x07, 0x06, 0x05] },
    };

    [Theory]
    [MemberData(nameof(WrittenBytes))]
    public void Integer_writes_follow_the_order_of_their_family(ByteOrder mode, string write, byte[] expected)
    {
        var buffer = new ByteBuffer { Order = mode };

        _writes[write](buffer);

        Assert.Equal(expected, buffer.ToByteArray());
        Assert.Equal(expected.Length, buffer.Length);
    }

    /// <summary>
    /// Pop agrees with Put and not with Push: in big-endian mode the bytes 04 03 read as 0x0403.
    /// The three reads take 2 + 4 + 4 = 10 bytes, since PopLong also consumes only four.
    /// </summary>
    [Theory]
    [InlineData(Big, 0x0403u, 0x04030201u)]
    [InlineData(Little, 0x0304u, 0x01020304u)]
    public void Integer_reads_follow_the_pop_order(ByteOrder mode, uint expected16, uint expected32)
    {
        var buffer = new ByteBuffer([0x04, 0x03, 0x04, 0x03, 0x02, 0x01, 0x04, 0x03, 0x02, 0x01]) { Order = mode };

        Assert.Equal(expected16, buffer.PopUInt16());
        Assert.Equal(expected32, buffer.PopUInt());
        Assert.Equal((long)expected32, buffer.PopLong());
        Assert.Equal(10, buffer.Position);
    }

    [Fact]
    public void New_buffer_is_empty_in_the_default_mode()
    {
        var buffer = new ByteBuffer();

        Assert.Equal(Big, buffer.Order);
        Assert.Equal(0, buffer.Length);
        Assert.Equal(0, buffer.Position);
        Assert.Equal(0, buffer.RemainLength);
    }

    [Fact]
    public void Buffers_made_from_bytes_hold_them_with_the_cursor_at_the_start()
    {
        var whole = new ByteBuffer([1, 2, 3]);
        var part = new ByteBuffer([1, 2, 3], 2);

        Assert.Equal([1, 2, 3], whole.ToByteArray());
        Assert.Equal([1, 2], part.ToByteArray());
        Assert.Equal(0, whole.Position);
        Assert.Equal(3, whole.RemainLength);
    }

    [Fact]
    public void PopLong_never_turns_negative()
    {
        // The four bytes are widened as unsigned, so all ones give 4294967295 and not -1.
        var buffer = new ByteBuffer([0xFF, 0xFF, 0xFF, 0xFF]);

        Assert.Equal(4294967295L, buffer.PopLong());
    }

    /// <summary>
    /// Each row leaves one byte fewer than the read needs. Such a read returns zero or an empty
    /// array, so callers cannot tell it from a real zero by the value alone, only by the unmoved
    /// position.
    /// </summary>
    public static TheoryData<int, string> ShortReads => new()
    {
        { 1, "PopUInt16" },
        { 3, "PopUInt" },
        { 3, "PopLong" },
        { 4, "PopByteArray(5)" },
    };

    [Theory]
    [MemberData(nameof(ShortReads))]
    public void Reads_past_the_valid_bytes_give_nothing_and_keep_the_position(int remaining, string read)
    {
        var buffer = new ByteBuffer(new byte[10 + remaining]) { Position = 10 };

        long result = read switch
        {
            "PopUInt16" => buffer.PopUInt16(),
            "PopUInt" => buffer.PopUInt(),
            "PopLong" => buffer.PopLong(),
            _ => buffer.PopByteArray(5).Length,
        };

        Assert.Equal(0L, result);
        Assert.Equal(10, buffer.Position);
    }

    [Fact]
    public void PopByteArray_without_a_count_takes_what_remains()
    {
        var buffer = new ByteBuffer([9, 1, 2, 3, 4]);
        buffer.PopByte();

        // Four bytes remain, so asking for five gives none of them and the next call still finds
        // all four.
        Assert.Empty(buffer.PopByteArray(5));
        Assert.Equal([1, 2, 3, 4], buffer.PopByteArray());
        Assert.Equal(5, buffer.Position);
        Assert.Empty(buffer.PopByteArray());
    }

    [Fact]
    public void PopByte_is_bounded_by_the_storage_not_the_length()
    {
        // The indexed Put stores 42 without raising Length, yet PopByte reads it. Only the end of
        // the storage stops PopByte, and then it throws where the wider reads return zero.
        var buffer = new ByteBuffer();
        buffer.Put(3, 42);
        buffer.Position = 3;

        Assert.Equal(42, buffer.PopByte());
        Assert.Equal(0, buffer.Length);

        buffer.Position = ByteBuffer.MAX_LENGTH;
        Assert.Throws<InvalidOperationException>(() => buffer.PopByte());
        Assert.Equal(ByteBuffer.MAX_LENGTH, buffer.Position);
    }

    [Fact]
    public void Put_family_raises_the_length_only_when_it_passes_it()
    {
        var buffer = new ByteBuffer([1, 2, 3, 4]) { Position = 2 };

        // Four bytes from position 2 end at 6, past the old length of 4, so the length grows to 6
        // and the old bytes 3 and 4 are overwritten.
        buffer.PutInt(0x0A0B0C0D);

        Assert.Equal(6, buffer.Length);
        Assert.Equal(6, buffer.Position);
        Assert.Equal([1, 2, 0x0A, 0x0B, 0x0C, 0x0D], buffer.ToByteArray());

        // Three bytes from position 0 end at 3, inside the length, so the length stays 6 and the
        // tail is kept.
        buffer.Position = 0;
        buffer.PutByteArray([7, 8]);
        buffer.PutByte(9);
        Assert.Equal(6, buffer.Length);
        Assert.Equal([7, 8, 9, 0x0B, 0x0C, 0x0D], buffer.ToByteArray());
    }

    [Fact]
    public void Random_access_changes_neither_length_nor_position()
    {
        var buffer = new ByteBuffer();

        buffer.Put(10, 7);

        Assert.Equal(0, buffer.Length);
        Assert.Equal(0, buffer.Position);
        Assert.Equal(7, buffer.Get(10));
    }

    [Fact]
    public void ToByteArray_with_bounds_copies_storage_beyond_the_length()
    {
        var buffer = new ByteBuffer([1, 2]);
        buffer.Put(3, 5);

        // Storage holds 1, 2, 0, 5 here, so three bytes from index 1 include two that lie beyond
        // the length of 2.
        Assert.Equal([2, 0, 5], buffer.ToByteArray(1, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.ToByteArray(ByteBuffer.MAX_LENGTH - 1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.ToByteArray(-1, 1));
    }

    /// <summary>
    /// The source has 6 bytes, so 3 + 5 runs past its end. With int.MaxValue + 1 the sum would wrap
    /// to a negative number, and a range check that simply adds the two would let it through.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(-1, 2)]
    [InlineData(2, -1)]
    [InlineData(int.MaxValue, 1)]
    public void Ranged_copies_outside_the_source_fail_and_write_nothing(int srcOffset, int byteCount)
    {
        var source = new byte[6];
        var buffer = new ByteBuffer([1]);

        var push = Assert.Throws<ArgumentException>(() => buffer.PushByteArray(source, srcOffset, byteCount));
        var put = Assert.Throws<ArgumentException>(() => buffer.PutByteArray(source, srcOffset, byteCount));

        // Both families give the same message, the Put method included.
        Assert.Equal("PushByteArray Exception", push.Message);
        Assert.Equal("PushByteArray Exception", put.Message);
        Assert.Equal(1, buffer.Length);
        Assert.Equal(0, buffer.Position);
    }

    [Fact]
    public void Ranged_copies_inside_the_source_copy_that_range()
    {
        var buffer = new ByteBuffer();

        buffer.PushByteArray([1, 2, 3, 4, 5, 6], 3, 3);
        // Push appended 4, 5, 6 without moving the cursor, so Put writes its 8 over the 4 at index
        // 0.
        buffer.PutByteArray([7, 8, 9], 1, 1);

        Assert.Equal([8, 5, 6], buffer.ToByteArray());
    }

    [Fact]
    public void Initialize_zeroes_the_storage_and_keeps_the_mode()
    {
        var buffer = new ByteBuffer([1, 2, 3]) { Order = Little, Position = 2 };
        // A mark in the last storage byte, far beyond the length, shows that the whole storage is
        // cleared and not just the valid part.
        buffer.Put(ByteBuffer.MAX_LENGTH - 1, 9);

        buffer.Initialize();

        Assert.Equal(Little, buffer.Order);
        Assert.Equal(0, buffer.Length);
        Assert.Equal(0, buffer.Position);
        Assert.Equal(0, buffer.Get(0));
        Assert.Equal(0, buffer.Get(ByteBuffer.MAX_LENGTH - 1));
    }

    /// <summary>
    /// The values have no zero bytes, so a write that stopped halfway would leave a visible trace
    /// in the zeroed storage.
    /// </summary>
    private static readonly Dictionary<string, Action<ByteBuffer>> _overflowingWrites = new()
    {
        ["PushByte"] = b => b.PushByte(1),
        ["PushInt"] = b => b.PushInt(uint.MaxValue),
        ["PushByteArray"] = b => b.PushByteArray([1, 1, 1]),
        ["PushByteArray(range)"] = b => b.PushByteArray([1, 1, 1], 0, 3),
        ["PutInt"] = b => b.PutInt(uint.MaxValue),
        ["PutIntArray"] = b => b.PutIntArray([uint.MaxValue]),
        ["PutByteArray"] = b => b.PutByteArray([1, 1, 1]),
    };

    /// <summary>
    /// The room is one byte less than the write needs: 0 for a byte, 3 for a four-byte integer, 2
    /// for three bytes.
    /// </summary>
    public static TheoryData<string, int> Overflows => new()
    {
        { "PushByte", 0 },
        { "PushInt", 3 },
        { "PushByteArray", 2 },
        { "PushByteArray(range)", 2 },
        { "PutInt", 3 },
        { "PutIntArray", 3 },
        { "PutByteArray", 2 },
    };

    [Theory]
    [MemberData(nameof(Overflows))]
    public void Writes_beyond_the_storage_fail_without_writing_any_part(string write, int room)
    {
        // Length and Position are set to the same place because Push runs out of room from the one
        // and Put from the other.
        var buffer = new ByteBuffer(new byte[ByteBuffer.MAX_LENGTH - room]) { Position = ByteBuffer.MAX_LENGTH - room };

        Assert.Throws<InvalidOperationException>(() => _overflowingWrites[write](buffer));

        Assert.Equal(ByteBuffer.MAX_LENGTH - room, buffer.Length);
        Assert.Equal(ByteBuffer.MAX_LENGTH - room, buffer.Position);
        Assert.All(buffer.ToByteArray(ByteBuffer.MAX_LENGTH - 4, 4), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_cursor_before_the_storage_is_a_range_error()
    {
        // The setter accepts -1, and the error comes only when a read or write uses the cursor.
        var buffer = new ByteBuffer([1, 2, 3, 4]) { Position = -1 };

        Assert.Throws<InvalidOperationException>(() => buffer.PopUInt());
        Assert.Throws<InvalidOperationException>(() => buffer.PutByte(1));
        Assert.Throws<InvalidOperationException>(() => buffer.PopByteArray());
        Assert.Equal(-1, buffer.Position);
    }

    [Fact]
    public void Indexes_outside_the_storage_fail()
    {
        var buffer = new ByteBuffer();

        // A negative index and one past the end raise different exception types, so a caller
        // catching only one of them misses the other.
        Assert.Throws<OverflowException>(() => buffer.Get(-1));
        Assert.Throws<OverflowException>(() => buffer.Put(-1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Get(ByteBuffer.MAX_LENGTH));
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Put(ByteBuffer.MAX_LENGTH, 0));
    }

    [Fact]
    public void Unknown_modes_are_refused()
    {
        var buffer = new ByteBuffer();

        // The refusal happens on assignment and the former mode stays in force.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Order = (ByteOrder)2);
        Assert.Equal(Big, buffer.Order);
    }
}
