using System.Buffers.Binary;
using System.Text;
using Frame.Game.Services.NetPacket;

namespace ProtocolClient;

/// <summary>
/// Packets framed by hand rather than by the client's builder, for tests of what a server does with
/// packets a client would never send: any flags, any payload bytes.
/// </summary>
public static class HandFramed
{
    /// <summary>The header announcing <paramref name="flags"/> and the CRC-32 of the payload as given, then the payload.</summary>
    public static byte[] Packet(uint flags, byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var bytes = new byte[PacketBuilder.SYS_HEAD_SIZE + payload.Length];
        Encoding.ASCII.GetBytes(PacketBuilder.SYS_HEAD_TAG).CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), (uint)bytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), flags);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(20), CRC32Helper.GetCrc32(payload));
        payload.CopyTo(bytes, PacketBuilder.SYS_HEAD_SIZE);
        return bytes;
    }

    /// <summary>The plain payload of a command: its 12-byte command header and the body.</summary>
    public static byte[] PlainPayload(uint main, uint sub, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var payload = new byte[PacketBuilder.CMD_HEAD_SIZE + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(payload, main);
        BinaryPrimitives.WriteUInt32LittleEndian(payload.AsSpan(4), sub);
        BinaryPrimitives.WriteUInt32LittleEndian(payload.AsSpan(8), (uint)body.Length);
        body.CopyTo(payload, PacketBuilder.CMD_HEAD_SIZE);
        return payload;
    }

    /// <summary>
    /// A whole message in the first cipher blocks and a last block of nothing but padding, which
    /// is then damaged: a cipher that hands back what it could decrypt still yields the message.
    /// </summary>
    public static byte[] WithBrokenPadding(IPayloadCipher cipher, uint main, uint sub, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(cipher);
        var plain = PlainPayload(main, sub, body);
        if (plain.Length % 16 != 0)
        {
            throw new ArgumentException("The command header and body must fill whole cipher blocks.", nameof(body));
        }
        var encrypted = new byte[plain.Length + 16];
        if (cipher.Encrypt(plain, encrypted) != encrypted.Length)
        {
            throw new InvalidOperationException("The cipher refused the payload.");
        }
        encrypted[^1] ^= 0x3C;
        return Packet(PacketBuilder.SET_AES | PacketBuilder.SET_CRC, encrypted);
    }
}
