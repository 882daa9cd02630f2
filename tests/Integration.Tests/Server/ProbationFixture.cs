using global::Server.Connections;

namespace Integration.Tests.Server;

/// <summary>A host that gives a connection a second to log in and buffers little for a peer that does not read.</summary>
public sealed class ProbationFixture : ServerFixture
{
    public static readonly TimeSpan LoginTimeout = TimeSpan.FromSeconds(1);

    protected override ConnectionOptions ConnectionOptions() => new()
    {
        LoginTimeout = LoginTimeout,
        OutboundBufferLimit = 16 * 1024,
        MessagesPerSecond = 1_000_000,
        MessageBurst = 1_000_000,
    };
}
