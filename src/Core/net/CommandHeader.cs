using System.Buffers.Binary;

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

    /// <summary>Writes the 12 header bytes to the start of <paramref name="payload"/>.</summary>
    public void Write(Span<byte> payload)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(payload, MainCmd);
        BinaryPrimitives.WriteUInt32LittleEndian(payload[4..], SubCmd);
        BinaryPrimitives.WriteUInt32LittleEndian(payload[8..], BodyLength);
    }
}
