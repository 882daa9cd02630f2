using Frame.Game.Utility;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// Encodes and decodes game-server packets: a <see cref="SystemHeader"/> of 32 bytes, then the
/// payload (a <see cref="CommandHeader"/> of 12 bytes and the body), encrypted with the payload
/// cipher and protected by <see cref="CRC32Helper"/>.
/// </summary>
/// <remarks>
/// The flags are set once when the connection is made; after that the builder has no mutable state,
/// so <see cref="TryFromBytes"/> on the receive thread and <see cref="ToBytes"/> on the main thread
/// may run at the same time. Parsing never throws and never reads outside <c>data[0, len)</c>.
/// </remarks>
public sealed class PacketBuilder(IPayloadCipher cipher) : IPacketBuilder
{
    public const int SYS_HEAD_SIZE = 32;
    public const int CMD_HEAD_SIZE = 12;
    public const int SYS_HEAD_TAG_SIZE = 8;
    public const string SYS_HEAD_TAG = "]8*O6sC$";

    /// <summary>Flag: the payload is AES-encrypted.</summary>
    public const uint SET_AES = 1;

    /// <summary>Flag: the checksum field is valid.</summary>
    public const uint SET_CRC = 2;

    /// <summary>Flag reserved for a compressed payload: never sent, ignored on receipt.</summary>
    public const uint SET_CPS = 4;

    private const int AesBlockSize = 16;

    private readonly IPayloadCipher _cipher = cipher ?? throw new ArgumentNullException(nameof(cipher));

    /// <summary>Whether <see cref="ToBytes"/> encrypts the payload; received packets follow their own flags.</summary>
    public bool EnableEncrypt { get; set; } = true;

    /// <summary>Whether <see cref="ToBytes"/> checksums the payload; received packets follow their own flags.</summary>
    public bool EnableCRC32 { get; set; } = true;

    /// <summary>Nothing to forget: the builder keeps no state between packets.</summary>
    public void Reset()
    {
    }

    public int FindHead(byte[] data, int len)
    {
        if (data is null || len <= 0)
        {
            return -1;
        }
        return data.AsSpan(0, Math.Min(len, data.Length)).IndexOf(SystemHeader.Tag);
    }

    /// <summary>
    /// The packet at the start of <c>data[0, len)</c>, as a record popped from
    /// <see cref="NetPacketPool"/> of type <see cref="Packet.enPacketType.Network"/>, or null when
    /// the bytes do not yet hold a whole, valid packet. Bytes after the packet are not looked at.
    /// </summary>
    public Packet? FromBytes(byte[] data, int len) =>
        TryFromBytes(data, len, out var packet) == PacketReadStatus.Complete ? packet : null;

    /// <summary>
    /// <see cref="PacketReadStatus.Invalid"/> also covers a header announcing more bytes than
    /// <paramref name="data"/> can hold, since such a packet can never be read from it.
    /// </summary>
    public PacketReadStatus TryFromBytes(byte[] data, int len, out Packet? packet)
    {
        packet = null;
        if (data is null || len < 0 || len > data.Length)
        {
            return PacketReadStatus.Invalid;
        }
        var received = data.AsSpan(0, len);
        var tagPart = Math.Min(len, SYS_HEAD_TAG_SIZE);
        if (!received[..tagPart].SequenceEqual(SystemHeader.Tag[..tagPart]))
        {
            return PacketReadStatus.Invalid;
        }
        if (len < SYS_HEAD_SIZE)
        {
            return PacketReadStatus.Incomplete;
        }

        var head = SystemHeader.Read(received);
        if (!head.IsConsistent || head.TotalLength > data.Length)
        {
            return PacketReadStatus.Invalid;
        }
        if (head.TotalLength > len)
        {
            return PacketReadStatus.Incomplete;
        }

        var sent = received.Slice(SYS_HEAD_SIZE, (int)head.PayloadLength);
        if (head.HasFlag(SET_CRC) && CRC32Helper.GetCrc32(sent) != head.Crc)
        {
            return PacketReadStatus.Invalid;
        }
        var payload = head.HasFlag(SET_AES) ? _cipher.AESDecrypt(sent.ToArray()) : sent.ToArray();
        if (payload is null || payload.Length < CMD_HEAD_SIZE)
        {
            return PacketReadStatus.Invalid;
        }
        var command = CommandHeader.Read(payload);
        if (command.BodyLength > payload.Length - CMD_HEAD_SIZE)
        {
            return PacketReadStatus.Invalid;
        }

        packet = NetPacketPool.PopPacket(Packet.enPacketType.Network);
        packet.HeadSize = head.TotalLength;
        packet.MainCmd = command.MainCmd;
        packet.SubCmd = command.SubCmd;
        if (command.BodyLength != 0)
        {
            packet.Data = payload.AsSpan(CMD_HEAD_SIZE, (int)command.BodyLength).ToArray();
        }
        return PacketReadStatus.Complete;
    }

    /// <summary>
    /// The wire bytes of <paramref name="packet"/>; null, with nothing built, when the body is too
    /// large for the 16 KiB assembly buffer or the cipher yields no payload.
    /// </summary>
    public byte[]? ToBytes(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (packet.DataSize > ByteBuffer.MAX_LENGTH - CMD_HEAD_SIZE)
        {
            return null;
        }
        var plain = Assemble(packet, static (buffer, p) =>
        {
            new CommandHeader(p.MainCmd, p.SubCmd, (uint)p.DataSize).PushTo(buffer);
            if (p.Data is not null)
            {
                buffer.PushByteArray(p.Data);
            }
        });

        var payload = EnableEncrypt ? _cipher.AESEncrypt(plain) : plain;
        if (payload is null || payload.Length == 0 || payload.Length > ByteBuffer.MAX_LENGTH - SYS_HEAD_SIZE)
        {
            return null;
        }
        var flags = EnableEncrypt ? SET_AES : 0;
        var crc = 0u;
        if (EnableCRC32)
        {
            crc = CRC32Helper.GetCrc32(payload);
            flags |= SET_CRC;
        }
        var head = new SystemHeader((uint)payload.Length, (uint)(payload.Length + SYS_HEAD_SIZE), flags, crc);
        return Assemble((head, payload), static (buffer, state) =>
        {
            state.head.PushTo(buffer);
            buffer.PushByteArray(state.payload);
        });
    }

    /// <summary>With encryption, the payload is padded to the next whole block of 16 (PKCS#7 always adds at least one byte).</summary>
    public int GetWireLength(int bodyLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodyLength);
        var plain = (long)CMD_HEAD_SIZE + bodyLength;
        var payload = EnableEncrypt ? (plain / AesBlockSize + 1) * AesBlockSize : plain;
        return (int)Math.Min(SYS_HEAD_SIZE + payload, int.MaxValue);
    }

    /// <summary>Not used by this builder, which applies the payload cipher itself: always null.</summary>
    public byte[]? Decrypt(byte[] bytes) => null;

    /// <summary>Not used by this builder, which applies the payload cipher itself: always null.</summary>
    public byte[]? Encrypt(byte[] bytes) => null;

    /// <summary>Fills a pooled buffer and returns a copy of its bytes; the buffer goes back to the pool.</summary>
    private static byte[] Assemble<TState>(TState state, Action<ByteBuffer, TState> fill)
    {
        var buffer = ByteBufferPool.PopPacket();
        try
        {
            // The header's byte order is that of Push in the default mode; a buffer that came back
            // to the pool in the other mode must not turn it around.
            buffer.Order = ByteOrder.ByteOrder_BIG_ENDIAN;
            fill(buffer, state);
            return buffer.ToByteArray();
        }
        finally
        {
            ByteBufferPool.DropPacket(buffer);
        }
    }
}
