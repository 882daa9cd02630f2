using System.Buffers.Binary;
using System.Text;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The 32-byte header in front of every payload: the tag "]8*O6sC$", then six unsigned 32-bit
/// integers, least significant byte first: payload length (as sent), total length (payload + 32),
/// flags, CRC-32 of the payload as sent, and two reserved words sent as 0 and ignored on receipt.
/// </summary>
internal readonly record struct SystemHeader(uint PayloadLength, uint TotalLength, uint Flags, uint Crc)
{
    private static readonly byte[] TAG = Encoding.ASCII.GetBytes(PacketBuilder.SYS_HEAD_TAG);

    public static ReadOnlySpan<byte> Tag => TAG;

    /// <summary>True when the lengths describe a payload that lies inside the packet.</summary>
    public bool IsConsistent =>
        TotalLength >= PacketBuilder.SYS_HEAD_SIZE && PayloadLength <= TotalLength - PacketBuilder.SYS_HEAD_SIZE;

    public bool HasFlag(uint flag) => (Flags & flag) != 0;

    /// <summary>Reads the integers of a header whose tag has been checked; <paramref name="head"/> holds at least 32 bytes.</summary>
    public static SystemHeader Read(ReadOnlySpan<byte> head) => new(
        BinaryPrimitives.ReadUInt32LittleEndian(head[8..]),
        BinaryPrimitives.ReadUInt32LittleEndian(head[12..]),
        BinaryPrimitives.ReadUInt32LittleEndian(head[16..]),
        BinaryPrimitives.ReadUInt32LittleEndian(head[20..]));

    /// <summary>Writes the 32 header bytes, reserved words as 0, to the start of <paramref name="head"/>.</summary>
    public void Write(Span<byte> head)
    {
        TAG.CopyTo(head);
        BinaryPrimitives.WriteUInt32LittleEndian(head[8..], PayloadLength);
        BinaryPrimitives.WriteUInt32LittleEndian(head[12..], TotalLength);
        BinaryPrimitives.WriteUInt32LittleEndian(head[16..], Flags);
        BinaryPrimitives.WriteUInt32LittleEndian(head[20..], Crc);
        head.Slice(24, 8).Clear();
    }
}
