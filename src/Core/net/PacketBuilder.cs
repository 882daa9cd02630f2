using System.Buffers;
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
        var status = ReadHeader(data.AsSpan(0, len), data.Length, out var head);
        if (status != PacketReadStatus.Complete)
        {
            return status;
        }
        var plain = ArrayPool<byte>.Shared.Rent(Math.Max((int)head.PayloadLength, 1));
        try
        {
            status = ReadPayload(data.AsSpan(SYS_HEAD_SIZE, (int)head.PayloadLength), head, plain, out var command);
            if (status == PacketReadStatus.Complete)
            {
                packet = NetPacketPool.PopPacket(Packet.enPacketType.Network);
                packet.HeadSize = head.TotalLength;
                packet.MainCmd = command.MainCmd;
                packet.SubCmd = command.SubCmd;
                if (command.BodyLength != 0)
                {
                    packet.Data = plain.AsSpan(CMD_HEAD_SIZE, (int)command.BodyLength).ToArray();
                }
            }
            return status;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(plain);
        }
    }

    /// <summary>
    /// As <see cref="TryFromBytes"/>, without a record or a copy of the body, for readers that
    /// parse the body where it lies: the packet at the start of <paramref name="received"/>, its plain
    /// payload written to <paramref name="plain"/> (the body from <see cref="CMD_HEAD_SIZE"/>, its
    /// <see cref="ReceivedPacket.BodyLength"/> bytes). A packet larger than <paramref name="plain"/>
    /// is <see cref="PacketReadStatus.Invalid"/>.
    /// </summary>
    public PacketReadStatus TryRead(ReadOnlySpan<byte> received, Span<byte> plain, out ReceivedPacket packet)
    {
        packet = default;
        var status = ReadHeader(received, plain.Length, out var head);
        if (status != PacketReadStatus.Complete)
        {
            return status;
        }
        status = ReadPayload(received.Slice(SYS_HEAD_SIZE, (int)head.PayloadLength), head, plain, out var command);
        if (status == PacketReadStatus.Complete)
        {
            packet = new ReceivedPacket(command.MainCmd, command.SubCmd, (int)head.TotalLength, (int)command.BodyLength);
        }
        return status;
    }

    /// <summary>
    /// The wire bytes of <paramref name="packet"/>; null, with nothing built, when the body is too
    /// large for a packet of 16 KiB on the wire or the cipher yields no payload.
    /// </summary>
    public byte[]? ToBytes(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        var wireLength = GetWireLength(packet.DataSize);
        if (wireLength > ByteBuffer.MAX_LENGTH)
        {
            return null;
        }
        var wire = new byte[wireLength];
        var plainLength = CMD_HEAD_SIZE + packet.DataSize;
        int payloadLength;
        if (EnableEncrypt)
        {
            var plain = ArrayPool<byte>.Shared.Rent(plainLength);
            try
            {
                WritePlainPayload(packet, plain);
                payloadLength = _cipher.Encrypt(plain.AsSpan(0, plainLength), wire.AsSpan(SYS_HEAD_SIZE));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(plain);
            }
        }
        else
        {
            payloadLength = plainLength;
            WritePlainPayload(packet, wire.AsSpan(SYS_HEAD_SIZE));
        }
        if (payloadLength <= 0)
        {
            return null;
        }

        var payload = wire.AsSpan(SYS_HEAD_SIZE, payloadLength);
        var flags = EnableEncrypt ? SET_AES : 0;
        var crc = 0u;
        if (EnableCRC32)
        {
            crc = CRC32Helper.GetCrc32(payload);
            flags |= SET_CRC;
        }
        new SystemHeader((uint)payloadLength, (uint)(payloadLength + SYS_HEAD_SIZE), flags, crc).Write(wire);
        // A cipher whose text is shorter than a padded AES text leaves unused bytes at the end.
        return payloadLength + SYS_HEAD_SIZE == wire.Length ? wire : wire.AsSpan(0, payloadLength + SYS_HEAD_SIZE).ToArray();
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

    /// <summary>The command header and the body of <paramref name="packet"/> at the start of <paramref name="destination"/>.</summary>
    private static void WritePlainPayload(Packet packet, Span<byte> destination)
    {
        new CommandHeader(packet.MainCmd, packet.SubCmd, (uint)packet.DataSize).Write(destination);
        packet.Data.AsSpan().CopyTo(destination[CMD_HEAD_SIZE..]);
    }

    /// <summary>
    /// Whether <paramref name="received"/> starts with a whole packet whose checksum holds
    /// (<see cref="PacketReadStatus.Complete"/>, its header in <paramref name="head"/>); a packet
    /// longer than <paramref name="capacity"/> can never be read.
    /// </summary>
    private static PacketReadStatus ReadHeader(ReadOnlySpan<byte> received, int capacity, out SystemHeader head)
    {
        head = default;
        var tagPart = Math.Min(received.Length, SYS_HEAD_TAG_SIZE);
        if (!received[..tagPart].SequenceEqual(SystemHeader.Tag[..tagPart]))
        {
            return PacketReadStatus.Invalid;
        }
        if (received.Length < SYS_HEAD_SIZE)
        {
            return PacketReadStatus.Incomplete;
        }
        head = SystemHeader.Read(received);
        if (!head.IsConsistent || head.TotalLength > capacity)
        {
            return PacketReadStatus.Invalid;
        }
        if (head.TotalLength > received.Length)
        {
            return PacketReadStatus.Incomplete;
        }
        var sent = received.Slice(SYS_HEAD_SIZE, (int)head.PayloadLength);
        return head.HasFlag(SET_CRC) && CRC32Helper.GetCrc32(sent) != head.Crc ? PacketReadStatus.Invalid : PacketReadStatus.Complete;
    }

    /// <summary>The plain payload of <paramref name="sent"/> in <paramref name="plain"/>, decrypted when its flag says so, and its command header.</summary>
    private PacketReadStatus ReadPayload(ReadOnlySpan<byte> sent, SystemHeader head, Span<byte> plain, out CommandHeader command)
    {
        command = default;
        int written;
        if (head.HasFlag(SET_AES))
        {
            written = _cipher.Decrypt(sent, plain);
        }
        else
        {
            written = sent.TryCopyTo(plain) ? sent.Length : -1;
        }
        if (written < CMD_HEAD_SIZE)
        {
            return PacketReadStatus.Invalid;
        }
        command = CommandHeader.Read(plain[..written]);
        return command.BodyLength > written - CMD_HEAD_SIZE ? PacketReadStatus.Invalid : PacketReadStatus.Complete;
    }
}
