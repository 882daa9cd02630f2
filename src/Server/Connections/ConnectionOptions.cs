namespace Server.Connections;

/// <summary>Limits that apply to every client connection of every endpoint.</summary>
public sealed class ConnectionOptions
{
    /// <summary>Largest packet accepted, header included; the client cannot build larger ones.</summary>
    public int MaxFrameSize { get; set; } = 16384;

    /// <summary>A connection that sends nothing (not even a heartbeat) for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(90);

    /// <summary>Sustained rate of messages read from one connection; faster senders are slowed down.</summary>
    public double MessagesPerSecond { get; set; } = 40;

    /// <summary>Messages one connection may send at once before the rate applies.</summary>
    public int MessageBurst { get; set; } = 80;

    /// <summary>Packets waiting to be written to one connection; a peer that falls further behind is dropped.</summary>
    public int OutboundQueueLimit { get; set; } = 512;

    /// <summary>How long a closing connection may take to write out what it has queued.</summary>
    public TimeSpan CloseGrace { get; set; } = TimeSpan.FromSeconds(2);
}
