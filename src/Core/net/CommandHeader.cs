using System.Buffers.Binary;
using Frame.Game.Utility;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The 12 bytes at the start of a plain payload: main command, sub command and body length, each
/// an unsigned 32-bit integer, least significant byte first. The body follows.
/// </summary>
internal readonly record struct CommandHeader(uint MainCmd, uint SubCmd, uint BodyLength)
{
    /// <summary>Reads the header of a plain payload of at least 12 bytes.</summary>
    public static CommandHeader Read(ReadOnlySpan<byte> payload) => new(
        BinaryPrimitives.ReadUInt32LittleEndian(payload),
        BinaryPrimitives.ReadUInt32LittleEndian(payload[4..]),
        BinaryPrimitives.ReadUInt32LittleEndian(payload[8..]));

    /// <summary>Appends the header to a buffer in its default mode, whose Push family is little-endian.</summary>
    public void PushTo(ByteBuffer buffer)
    {
        buffer.PushInt(MainCmd);
        buffer.PushInt(SubCmd);
        buffer.PushInt(BodyLength);
    }
}
