using Frame.Game.Utility;

namespace Frame.Game.Services;

/// <summary>
/// Process-wide pool of idle <see cref="Packet"/> records, shared by the receive thread, the
/// socket's callback threads and the main thread, and by the client and the server it embeds; it
/// outlives engine runs (the network manager refills it when it initialises). Every operation
/// holds the pool's lock.
/// </summary>
public static class NetPacketPool
{
    public const int MaxPoolSize = 400;

    private static readonly LockedPool<Packet> enablePacket = new(MaxPoolSize);

    /// <summary>Replaces the idle records with <see cref="MaxPoolSize"/> new <see cref="Packet.enPacketType.Network"/> records.</summary>
    public static void CreatePool() => enablePacket.Fill(static () => new Packet(Packet.enPacketType.Network));

    /// <summary>An empty record of <paramref name="type"/>: a pooled one, or a new one when none is idle.</summary>
    public static Packet PopPacket(Packet.enPacketType type)
    {
        // Once out of the list the record is the taker's alone, so its type is set outside the lock.
        var packet = enablePacket.TakeFirst() ?? new Packet(type);
        packet.PacketType = type;
        return packet;
    }

    /// <summary>Resets and keeps <paramref name="packet"/> while fewer than <see cref="MaxPoolSize"/> are idle.</summary>
    public static void DropPacket(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        enablePacket.Drop(packet, static record => record.Reset());
    }
}
