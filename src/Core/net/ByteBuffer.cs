using System.Buffers.Binary;
using System.Globalization;

namespace Frame.Game.Utility;

/// <summary>
/// Fixed 16 KiB buffer in which outgoing packets are assembled. The Push family appends at
/// <see cref="Length"/>, the Pop family reads at <see cref="Position"/> and advances it, the Put
/// family overwrites at <see cref="Position"/> and raises the length when it passes it.
/// </summary>
/// <remarks>
/// <para>Multi-byte integers: in the default mode Push writes least significant byte first while
/// Pop and Put use most significant first; <see cref="ByteOrder.ByteOrder_LITTLE_ENDIAN"/> swaps
/// all three. The packet header depends on Push being little-endian in the default mode.</para>
/// <para>Range errors never grow the storage and never leave a partial write behind: an access
/// outside the storage at the cursor or the length throws <see cref="InvalidOperationException"/>,
/// an explicit index or size outside it throws <see cref="ArgumentOutOfRangeException"/>, and a
/// negative <see cref="Get"/>/<see cref="Put"/> index throws <see cref="OverflowException"/>.
/// Reads of integers and counted arrays past the valid length do not throw: they yield 0 or an
/// empty array and leave the position where it was.</para>
/// <para>Not thread-safe: one owner at a time (see <see cref="ByteBufferPool"/>).</para>
/// </remarks>
public sealed class ByteBuffer
{
    public const int MAX_LENGTH = 16384;

    private const string RANGED_COPY_ERROR = "PushByteArray Exception";

    private readonly byte[] TEMP_BYTE_ARRAY = new byte[MAX_LENGTH];
    private ByteOrder BYTE_ORDER = ByteOrder.ByteOrder_BIG_ENDIAN;
    private int CURRENT_LENGTH;
    private int CURRENT_POSITION;

    public ByteBuffer()
    {
    }

    public ByteBuffer(byte[] bytes)
    {
        PushByteArray(bytes);
    }

    public ByteBuffer(byte[] bytes, int length)
    {
        PushByteArray(bytes, 0, length);
    }

    public ByteOrder Order
    {
        get => BYTE_ORDER;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown byte order.");
            }
            BYTE_ORDER = value;
        }
    }

    /// <summary>Number of valid bytes, counted from index 0.</summary>
    public int Length => CURRENT_LENGTH;

    /// <summary>Cursor of the Pop and Put families; any value is accepted, access is checked.</summary>
    public int Position
    {
        get => CURRENT_POSITION;
        set => CURRENT_POSITION = value;
    }

    public int RemainLength => CURRENT_LENGTH - CURRENT_POSITION;

    // Default mode: Push least significant first, Pop and Put most significant first.
    private bool PushesLeastSignificantFirst => BYTE_ORDER == ByteOrder.ByteOrder_BIG_ENDIAN;

    private bool PopsAndPutsLeastSignificantFirst => !PushesLeastSignificantFirst;

    /// <summary>Zeroes the whole storage and empties the buffer; the mode is kept.</summary>
    public void Initialize()
    {
        Array.Clear(TEMP_BYTE_ARRAY);
        CURRENT_LENGTH = 0;
        CURRENT_POSITION = 0;
    }

    /// <summary>A new array with the valid bytes [0, <see cref="Length"/>).</summary>
    public byte[] ToByteArray() => TEMP_BYTE_ARRAY.AsSpan(0, CURRENT_LENGTH).ToArray();

    /// <summary>A new array copied from the storage; the bounds are checked against the storage, not the length.</summary>
    public byte[] ToByteArray(int start, int dateSize)
    {
        ThrowIfOutsideStorage(start, dateSize, nameof(start));
        return TEMP_BYTE_ARRAY.AsSpan(start, dateSize).ToArray();
    }

    public void PushByte(byte by) => ReservePush(1)[0] = by;

    public void PushByteArray(byte[] ByteArray)
    {
        ArgumentNullException.ThrowIfNull(ByteArray);
        ByteArray.CopyTo(ReservePush(ByteArray.Length));
    }

    /// <exception cref="ArgumentException">"PushByteArray Exception" when the range is outside <paramref name="ByteArray"/>; nothing is written.</exception>
    public void PushByteArray(byte[] ByteArray, int srcOffset, int byteCount)
    {
        var source = SourceRange(ByteArray, srcOffset, byteCount);
        source.CopyTo(ReservePush(byteCount));
    }

    public void PushUInt16(ushort Num) => WriteUInt16(ReservePush(2), Num, PushesLeastSignificantFirst);

    public void PushInt(uint Num) => WriteUInt32(ReservePush(4), Num, PushesLeastSignificantFirst);

    /// <summary>Appends the low 32 bits only, exactly as <see cref="PushInt"/>.</summary>
    public void PushLong(long Num) => PushInt(unchecked((uint)Num));

    /// <summary>The byte at the position; bounded by the storage, not by the length.</summary>
    public byte PopByte()
    {
        ThrowIfCursorOutsideStorage(CURRENT_POSITION, 1);
        return TEMP_BYTE_ARRAY[CURRENT_POSITION++];
    }

    /// <summary>0, position unchanged, when fewer than 2 valid bytes remain.</summary>
    public ushort PopUInt16()
    {
        if (!TryTakeValid(2, out var bytes))
        {
            return 0;
        }
        return PopsAndPutsLeastSignificantFirst
            ? BinaryPrimitives.ReadUInt16LittleEndian(bytes)
            : BinaryPrimitives.ReadUInt16BigEndian(bytes);
    }

    /// <summary>0, position unchanged, when fewer than 4 valid bytes remain.</summary>
    public uint PopUInt()
    {
        if (!TryTakeValid(4, out var bytes))
        {
            return 0;
        }
        return PopsAndPutsLeastSignificantFirst
            ? BinaryPrimitives.ReadUInt32LittleEndian(bytes)
            : BinaryPrimitives.ReadUInt32BigEndian(bytes);
    }

    /// <summary>The 4 bytes of <see cref="PopUInt"/> widened without sign, so never negative.</summary>
    public long PopLong() => PopUInt();

    /// <summary>An empty array, position unchanged, when fewer than <paramref name="Length"/> valid bytes remain.</summary>
    public byte[] PopByteArray(int Length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Length);
        return TryTakeValid(Length, out var bytes) ? bytes.ToArray() : [];
    }

    /// <summary>All valid bytes from the position on (the position becomes the length); empty when none remain.</summary>
    public byte[] PopByteArray()
    {
        var remaining = RemainLength;
        return remaining > 0 && TryTakeValid(remaining, out var bytes) ? bytes.ToArray() : [];
    }

    public void PutByte(byte by) => ReservePut(1)[0] = by;

    public void PutUInt16(ushort Num) => WriteUInt16(ReservePut(2), Num, PopsAndPutsLeastSignificantFirst);

    public void PutInt(uint Num) => WriteUInt32(ReservePut(4), Num, PopsAndPutsLeastSignificantFirst);

    /// <summary>Writes the low 32 bits only, exactly as <see cref="PutInt"/>.</summary>
    public void PutLong(long Num) => PutInt(unchecked((uint)Num));

    public void PutByteArray(byte[] ByteArray)
    {
        ArgumentNullException.ThrowIfNull(ByteArray);
        ByteArray.CopyTo(ReservePut(ByteArray.Length));
    }

    /// <exception cref="ArgumentException">"PushByteArray Exception" when the range is outside <paramref name="ByteArray"/>; nothing is written.</exception>
    public void PutByteArray(byte[] ByteArray, int srcOffset, int byteCount)
    {
        var source = SourceRange(ByteArray, srcOffset, byteCount);
        source.CopyTo(ReservePut(byteCount));
    }

    public void PutIntArray(uint[] Array)
    {
        ArgumentNullException.ThrowIfNull(Array);
        var target = ReservePut(checked(Array.Length * 4));
        var leastSignificantFirst = PopsAndPutsLeastSignificantFirst;
        for (var i = 0; i < Array.Length; i++)
        {
            WriteUInt32(target.Slice(i * 4, 4), Array[i], leastSignificantFirst);
        }
    }

    /// <summary>The storage byte at <paramref name="index"/>, regardless of the length.</summary>
    public byte Get(long index) => TEMP_BYTE_ARRAY[StorageIndex(index)];

    /// <summary>Stores a byte anywhere in the storage; length and position do not change.</summary>
    public void Put(long index, byte value) => TEMP_BYTE_ARRAY[StorageIndex(index)] = value;

    private Span<byte> ReservePush(int count)
    {
        ThrowIfCursorOutsideStorage(CURRENT_LENGTH, count);
        var span = TEMP_BYTE_ARRAY.AsSpan(CURRENT_LENGTH, count);
        CURRENT_LENGTH += count;
        return span;
    }

    private Span<byte> ReservePut(int count)
    {
        ThrowIfCursorOutsideStorage(CURRENT_POSITION, count);
        var span = TEMP_BYTE_ARRAY.AsSpan(CURRENT_POSITION, count);
        CURRENT_POSITION += count;
        CURRENT_LENGTH = Math.Max(CURRENT_LENGTH, CURRENT_POSITION);
        return span;
    }

    private bool TryTakeValid(int count, out ReadOnlySpan<byte> bytes)
    {
        if ((long)CURRENT_POSITION + count > CURRENT_LENGTH)
        {
            bytes = default;
            return false;
        }
        ThrowIfCursorOutsideStorage(CURRENT_POSITION, count);
        bytes = TEMP_BYTE_ARRAY.AsSpan(CURRENT_POSITION, count);
        CURRENT_POSITION += count;
        return true;
    }

    private static ReadOnlySpan<byte> SourceRange(byte[] source, int srcOffset, int byteCount)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (srcOffset < 0 || byteCount < 0 || (long)srcOffset + byteCount > source.Length)
        {
            throw new ArgumentException(RANGED_COPY_ERROR);
        }
        return source.AsSpan(srcOffset, byteCount);
    }

    private static int StorageIndex(long index)
    {
        if (index < 0)
        {
            throw new OverflowException("A negative ByteBuffer index.");
        }
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, MAX_LENGTH);
        return (int)index;
    }

    private static void ThrowIfCursorOutsideStorage(int index, int count)
    {
        if (index < 0 || (long)index + count > MAX_LENGTH)
        {
            throw new InvalidOperationException(OutsideStorage(index, count));
        }
    }

    private static void ThrowIfOutsideStorage(int index, int count, string paramName)
    {
        if (index < 0 || count < 0 || (long)index + count > MAX_LENGTH)
        {
            throw new ArgumentOutOfRangeException(paramName, index, OutsideStorage(index, count));
        }
    }

    private static string OutsideStorage(int index, int count) => string.Create(
        CultureInfo.InvariantCulture,
        $"{count} bytes at index {index} lie outside the {MAX_LENGTH}-byte storage.");

    private static void WriteUInt16(Span<byte> target, ushort value, bool leastSignificantFirst)
    {
        if (leastSignificantFirst)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(target, value);
        }
        else
        {
            BinaryPrimitives.WriteUInt16BigEndian(target, value);
        }
    }

    private static void WriteUInt32(Span<byte> target, uint value, bool leastSignificantFirst)
    {
        if (leastSignificantFirst)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(target, value);
        }
        else
        {
            BinaryPrimitives.WriteUInt32BigEndian(target, value);
        }
    }
}
