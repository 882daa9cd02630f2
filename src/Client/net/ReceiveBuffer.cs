namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The bytes received on one connection and not yet consumed, from index 0, cut into whole
/// packets. Bytes before a tag are dropped; when the bytes end inside a tag, its first 7 bytes are
/// kept for the next receive; a packet that can never be read (inconsistent lengths, longer than
/// the buffer, a failed checksum or decryption) is skipped past its tag, so the packets behind it
/// still arrive. Because a packet is either read, skipped or shorter than the buffer, there is
/// always free space while <see cref="Read"/> waits for more bytes. One thread at a time.
/// </summary>
public sealed class ReceiveBuffer
{
    private readonly IPacketBuilder _builder;
    private readonly byte[] _bytes;

    public ReceiveBuffer(IPacketBuilder builder, int capacity = NetOptions.SOCKET_MAX_RECV_SIZE)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, PacketBuilder.SYS_HEAD_SIZE);
        _builder = builder;
        _bytes = new byte[capacity];
    }

    /// <summary>Bytes held, not yet consumed.</summary>
    public int Count { get; private set; }

    /// <summary>Where the next received bytes go; announce them with <see cref="Commit"/>.</summary>
    public Memory<byte> FreeSpace => _bytes.AsMemory(Count);

    /// <summary>Takes the first <paramref name="count"/> bytes written into <see cref="FreeSpace"/>.</summary>
    public void Commit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _bytes.Length - Count);
        Count += count;
    }

    /// <summary>
    /// <see cref="PacketReadStatus.Complete"/> with the next packet (a pooled record the caller now
    /// owns); <see cref="PacketReadStatus.Invalid"/> when one unreadable packet was skipped (call
    /// again); <see cref="PacketReadStatus.Incomplete"/> when more bytes are needed.
    /// </summary>
    public PacketReadStatus Read(out Packet? packet)
    {
        packet = null;
        var head = _builder.FindHead(_bytes, Count);
        if (head < 0)
        {
            Consume(Math.Max(0, Count - (PacketBuilder.SYS_HEAD_TAG_SIZE - 1)));
            return PacketReadStatus.Incomplete;
        }
        Consume(head);
        var status = _builder.TryFromBytes(_bytes, Count, out packet);
        switch (status)
        {
            case PacketReadStatus.Complete:
                // The consumed length is bounded so that a record with a wrong size can neither
                // stall the stream nor reach past the bytes held.
                Consume(Math.Clamp((int)Math.Min(packet!.HeadSize, int.MaxValue), PacketBuilder.SYS_HEAD_TAG_SIZE, Count));
                break;
            case PacketReadStatus.Invalid:
                Consume(PacketBuilder.SYS_HEAD_TAG_SIZE);
                break;
        }
        return status;
    }

    private void Consume(int count)
    {
        if (count == 0)
        {
            return;
        }
        _bytes.AsSpan(count, Count - count).CopyTo(_bytes);
        Count -= count;
    }
}
