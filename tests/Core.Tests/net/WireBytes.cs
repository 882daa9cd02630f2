using System.Buffers.Binary;
using System.Text;

namespace Core.Tests.Net;

/// <summary>Writes packets field by field after the documented layout, independently of the builder.</summary>
internal static class WireBytes
{
    public static readonly byte[] Tag = Encoding.ASCII.GetBytes("]8*O6sC$");

    /// <summary>Plain payload: main command, sub command, body length, body.</summary>
    public static byte[] Payload(uint mainCmd, uint subCmd, byte[] body, uint? bodyLength = null)
    {
        var payload = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(payload, mainCmd);
        BinaryPrimitives.WriteUInt32LittleEndian(payload.AsSpan(4), subCmd);
        BinaryPrimitives.WriteUInt32LittleEndian(payload.AsSpan(8), bodyLength ?? (uint)body.Length);
        body.CopyTo(payload, 12);
        return payload;
    }

    /// <summary>Header and payload; the length fields default to the true ones.</summary>
    public static byte[] Packet(byte[] payload, uint flags, uint crc, uint? payloadLength = null, uint? totalLength = null)
    {
        var packet = new byte[32 + payload.Length];
        Tag.CopyTo(packet, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(packet.AsSpan(8), payloadLength ?? (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(packet.AsSpan(12), totalLength ?? (uint)packet.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(packet.AsSpan(16), flags);
        BinaryPrimitives.WriteUInt32LittleEndian(packet.AsSpan(20), crc);
        payload.CopyTo(packet, 32);
        return packet;
    }

    public static uint Field(byte[] packet, int offset) => BinaryPrimitives.ReadUInt32LittleEndian(packet.AsSpan(offset));

    /// <summary>CRC-32 (0x04C11DB7, MSB first, init 0, no final XOR) bit by bit, without a table.</summary>
    public static uint BitwiseCrc32(ReadOnlySpan<byte> data)
    {
        var crc = 0u;
        foreach (var b in data)
        {
            crc ^= (uint)b << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
        }
        return crc;
    }

    /// <summary><paramref name="bytes"/> at the start of a larger array, as in a receive buffer.</summary>
    public static byte[] InBuffer(byte[] bytes, int capacity = 12288)
    {
        var buffer = new byte[capacity];
        bytes.CopyTo(buffer, 0);
        return buffer;
    }
}
