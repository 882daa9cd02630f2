using global::Server.Connections;

namespace Integration.Tests.Server;

/// <summary>A host that lets a connection send only a short burst before it reads more slowly.</summary>
public sealed class TightLimitsFixture : ServerFixture
{
    public const int Burst = 5;

    protected override ConnectionOptions ConnectionOptions() => new() { MessageBurst = Burst, MessagesPerSecond = 500 };
}
