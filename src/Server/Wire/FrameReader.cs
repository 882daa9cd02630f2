using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Frame.Game.Services.NetPacket;
using Mahjong.Protocol;

namespace Server.Wire;

/// <summary>
/// Cuts packets out of a byte stream. Pure: it holds no stream state, so a caller feeds it whatever
/// has arrived (in any number of segments) and advances by what it consumed. A stream must start
/// with a packet and carry nothing between packets: a client never has a reason to send noise, so
/// the first byte that cannot belong to a packet condemns the stream instead of being skipped.
/// The header's total length is checked against <see cref="MaxFrameSize"/> as soon as the header
/// is in, so an oversized announcement is refused before its body is waited for. Every packet
/// must carry both the checksum and the encryption flag (a client always sets them), and with
/// the builder over <see cref="ServerPayloadCipher"/> a payload must decrypt whole. Parsing, the
/// checksum and the decryption are the client's own <see cref="PacketBuilder"/>. Thread-safe.
/// </summary>
public sealed class FrameReader
{
    /// <summary>The smallest packet: a header and one cipher block.</summary>
    public const int MinFrameSize = PacketBuilder.SYS_HEAD_SIZE + 16;

    private const int TotalLengthOffset = 12;
    private const int FlagsOffset = 16;
    private const uint RequiredFlags = PacketBuilder.SET_AES | PacketBuilder.SET_CRC;

    private static readonly byte[] _tag = Encoding.ASCII.GetBytes(PacketBuilder.SYS_HEAD_TAG);

    private readonly PacketBuilder _builder;

    public FrameReader(PacketBuilder builder, int maxFrameSize)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrameSize, MinFrameSize);
        _builder = builder;
        MaxFrameSize = maxFrameSize;
    }

    /// <summary>The largest packet accepted, header included.</summary>
    public int MaxFrameSize { get; }

    /// <summary>
    /// Reads the packet at the start of <paramref name="buffer"/>. On <see cref="FrameReadStatus.Complete"/>
    /// <paramref name="buffer"/> is advanced past it; otherwise it is left as it was.
    /// </summary>
    public FrameReadResult TryRead(ref ReadOnlySequence<byte> buffer)
    {
        Span<byte> head = stackalloc byte[PacketBuilder.SYS_HEAD_SIZE];
        var available = (int)Math.Min(buffer.Length, head.Length);
        buffer.Slice(0, available).CopyTo(head);
        var tagPart = Math.Min(available, _tag.Length);
        if (!head[..tagPart].SequenceEqual(_tag.AsSpan(0, tagPart)))
        {
            return FrameReadResult.Refused(FrameReadStatus.Malformed, "stream does not start with a packet tag");
        }
        if (available < head.Length)
        {
            return FrameReadResult.Incomplete;
        }

        var total = BinaryPrimitives.ReadUInt32LittleEndian(head[TotalLengthOffset..]);
        if (total > MaxFrameSize)
        {
            return FrameReadResult.Refused(
                FrameReadStatus.TooLarge,
                string.Create(CultureInfo.InvariantCulture, $"packet of {total} bytes exceeds the limit of {MaxFrameSize}"));
        }
        if (total < MinFrameSize)
        {
            return FrameReadResult.Refused(
                FrameReadStatus.Malformed,
                string.Create(CultureInfo.InvariantCulture, $"packet length {total} is below the minimum"));
        }
        if ((BinaryPrimitives.ReadUInt32LittleEndian(head[FlagsOffset..]) & RequiredFlags) != RequiredFlags)
        {
            return FrameReadResult.Refused(FrameReadStatus.Malformed, "packet without the checksum and encryption flags");
        }
        if (buffer.Length < total)
        {
            return FrameReadResult.Incomplete;
        }

        var length = (int)total;
        var bytes = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            buffer.Slice(0, length).CopyTo(bytes);
            if (_builder.TryFromBytes(bytes, length, out var packet) != PacketReadStatus.Complete || packet is null)
            {
                return FrameReadResult.Refused(FrameReadStatus.Malformed, "packet fails its length, checksum or cipher checks");
            }
            var frame = new ReceivedFrame(new CommandId(packet.MainCmd, packet.SubCmd), packet.Data ?? []);
            Frame.Game.Services.NetPacketPool.DropPacket(packet);
            buffer = buffer.Slice(length);
            return new FrameReadResult(FrameReadStatus.Complete, frame, null);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }
}
