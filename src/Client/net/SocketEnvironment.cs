using System.Net;

namespace Frame.Game.Services;

/// <summary>
/// What a connection takes from the system: host name resolution and the millisecond tick of its
/// inactivity rule. Tests replace both, to resolve names without DNS and to step the tick.
/// Both functions are called from the main thread and from I/O threads.
/// </summary>
public sealed class SocketEnvironment(Func<string, Task<IPAddress[]>> resolveHost, Func<uint> tick)
{
    /// <summary>The system's resolver and its millisecond tick since start-up.</summary>
    public static SocketEnvironment System { get; } =
        new(Dns.GetHostAddressesAsync, static () => unchecked((uint)Environment.TickCount));

    /// <summary>All addresses of <paramref name="host"/>; may complete on any thread.</summary>
    public Task<IPAddress[]> ResolveHost(string host) => resolveHost(host);

    /// <summary>Milliseconds, wrapping around; only differences are meaningful.</summary>
    public uint Tick => tick();
}
