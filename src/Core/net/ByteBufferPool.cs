namespace Frame.Game.Utility;

/// <summary>
/// Process-wide pool of cleared <see cref="ByteBuffer"/>s, so that assembling a packet does not
/// allocate 16 KiB each time; it outlives engine runs. Callable from any thread; every operation
/// holds the pool's lock.
/// A popped buffer belongs to its taker until dropped and must not be used after
/// <see cref="DropPacket"/>; dropping a buffer twice is not detected.
/// </summary>
public static class ByteBufferPool
{
    public const int MaxPoolSize = 400;

    private static readonly LockedPool<ByteBuffer> enablePacket = new(MaxPoolSize);

    /// <summary>Replaces the idle buffers with <see cref="MaxPoolSize"/> new ones (6.25 MiB of storage).</summary>
    public static void CreatePool() => enablePacket.Fill(static () => new ByteBuffer());

    /// <summary>An empty buffer: a pooled one cleared again, or a new one when none is idle.</summary>
    public static ByteBuffer PopPacket() =>
        enablePacket.TakeFirst(static buffer => buffer.Initialize()) ?? new ByteBuffer();

    /// <summary>A buffer holding <paramref name="data"/>[0, <paramref name="len"/>).</summary>
    /// <remarks>Idle buffers are already cleared by <see cref="DropPacket"/>, so this skips clearing them again.</remarks>
    public static ByteBuffer PopPacket(byte[] data, int len) =>
        enablePacket.TakeFirst(buffer => buffer.PushByteArray(data, 0, len)) ?? new ByteBuffer(data, len);

    /// <summary>A buffer holding all of <paramref name="data"/>.</summary>
    public static ByteBuffer PopPacket(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return enablePacket.TakeFirst(buffer =>
        {
            buffer.Initialize();
            buffer.PushByteArray(data, 0, data.Length);
        }) ?? new ByteBuffer(data);
    }

    /// <summary>Clears and keeps <paramref name="packet"/> while fewer than <see cref="MaxPoolSize"/> are idle.</summary>
    public static void DropPacket(ByteBuffer packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        enablePacket.Drop(packet, static buffer => buffer.Initialize());
    }
}
