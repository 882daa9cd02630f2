using System.Globalization;

namespace Frame.Game.Services;

/// <summary>
/// One network message in memory, or a connection event made by the socket layer. Records are
/// pooled by <see cref="NetPacketPool"/>: whoever popped one owns it until it is dropped, and a
/// dropped record must not be read again.
/// </summary>
public sealed class Packet
{
    public Packet()
        : this(enPacketType.Network)
    {
    }

    public Packet(enPacketType type)
    {
        PacketType = type;
    }

    /// <summary>Kind of record.</summary>
    public enum enPacketType
    {
        None = 0,

        /// <summary>A connection event; <see cref="MainCmd"/> holds an <see cref="enInternalMsgType"/>.</summary>
        Internal = 1,

        System = 2,

        /// <summary>A message to or from a server.</summary>
        Network = 3,
    }

    /// <summary>Connection event carried in <see cref="MainCmd"/> of an <see cref="enPacketType.Internal"/> record.</summary>
    public enum enInternalMsgType
    {
        Failed = 0,
        Timeout = 1,
        Connected = 2,
        Disconnected = 3,
    }

    /// <summary>
    /// Received: the bytes the packet took on the wire (header and payload). Outgoing from the
    /// socket layer: body length + 44. Internal events: 0.
    /// </summary>
    public uint HeadSize { get; set; }

    /// <summary>The message body; null for none.</summary>
    public byte[]? Data { get; set; }

    /// <summary>Main command number; on an internal record the <see cref="enInternalMsgType"/> value.</summary>
    public uint MainCmd { get; set; }

    public uint SubCmd { get; set; }

    public enPacketType PacketType { get; set; }

    public int DataSize => Data?.Length ?? 0;

    /// <summary>Empties the record and sets its type to <see cref="enPacketType.None"/>.</summary>
    public void Reset()
    {
        PacketType = enPacketType.None;
        HeadSize = 0;
        Data = null;
        MainCmd = 0;
        SubCmd = 0;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Packet | HeadSize:{HeadSize}|MainCmd:{MainCmd}");
}
