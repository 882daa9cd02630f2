namespace Integration.Tests.Server;

/// <summary>A bound on every wait of a test, so that none can hang: a broken server fails the test instead.</summary>
internal static class Timeouts
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static CancellationToken Token() => new CancellationTokenSource(Patience).Token;
}
