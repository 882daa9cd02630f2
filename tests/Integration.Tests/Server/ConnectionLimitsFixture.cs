using global::Server.Connections;

namespace Integration.Tests.Server;

/// <summary>A host that holds few connections, per address and in all, and reads a sender faster than 2000 messages a second more slowly, into a small buffer.</summary>
public sealed class ConnectionLimitsFixture : ServerFixture
{
    public const int PerAddress = 5;
    public const int Total = 12;
    public const int ReceiveBuffer = 32 * 1024;

    protected override ConnectionOptions ConnectionOptions() => new()
    {
        MaxConnections = Total,
        MaxConnectionsPerAddress = PerAddress,
        ReceiveBufferLimit = ReceiveBuffer,
        MessagesPerSecond = 2000,
        // Ends the slowly read sender while it still floods, the peak of its buffer in the log.
        LoginTimeout = TimeSpan.FromSeconds(4),
        MessageBurst = 5,
    };
}
