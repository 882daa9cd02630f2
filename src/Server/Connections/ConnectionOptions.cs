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

    /// <summary>Connections one host holds at once, over all its endpoints; more are refused and logged.</summary>
    public int MaxConnections { get; set; } = 10_000;

    /// <summary>Connections from one address at once; more are refused and logged.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 256;

    /// <summary>A connection that has not logged in (login), entered (lobby) or joined a table (game) by then is closed, heartbeats or not.</summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Bytes received and not yet read that one connection may hold; past it the server stops reading from its socket.</summary>
    public int ReceiveBufferLimit { get; set; } = 64 * 1024;

    /// <summary>Bytes waiting to be written to one connection; a peer that falls further behind is dropped.</summary>
    public int OutboundBufferLimit { get; set; } = 1024 * 1024;
}
