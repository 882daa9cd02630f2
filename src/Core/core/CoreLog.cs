namespace Mirel;

/// <summary>
/// The log of the engine-free core: it writes nowhere itself but hands each line to
/// <see cref="Sink"/>. Process-wide: one sink for every user of the core in the process (the client
/// and the server it embeds share it), set by the host that has a log; until then, and in hosts
/// that set none (the standalone server, the tools), lines are dropped.
/// </summary>
public static class CoreLog
{
    private static volatile ICoreLogSink _sink = NoSink.Instance;

    /// <summary>The sink lines go to; setting null drops them again.</summary>
    public static ICoreLogSink Sink
    {
        get => _sink;
        set => _sink = value ?? NoSink.Instance;
    }

    public static void Info(string message) => _sink.Info(message);

    public static void Error(string message) => _sink.Error(message);

    private sealed class NoSink : ICoreLogSink
    {
        public static readonly NoSink Instance = new();

        public void Info(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
