using Engine.Loop;

namespace Mirel;

/// <summary>
/// What the executable tells the game's scripts about this engine run (kept in its services):
/// where the login server is (the embedded server's bound port, or the --server address) and
/// whether the scripts play by themselves. Set by the host once the engine exists, before the
/// first frame; read by the scripts on the main thread.
/// </summary>
public static class GameLaunch
{
    /// <summary>Host name or address of the login server; empty when the client has no server to play on.</summary>
    public static string LoginHost
    {
        get => Launch.LoginHost;
        set => Launch.LoginHost = value;
    }

    public static int LoginPort
    {
        get => Launch.LoginPort;
        set => Launch.LoginPort = value;
    }

    /// <summary>The scripts log in as a guest, match and play every turn themselves (--autoplay).</summary>
    public static bool AutoPlay
    {
        get => Launch.AutoPlay;
        set => Launch.AutoPlay = value;
    }

    private static RunLaunch Launch => EngineLoop.Current.Services.GetOrAdd<RunLaunch>();

    private sealed class RunLaunch
    {
        public string LoginHost { get; set; } = string.Empty;

        public int LoginPort { get; set; }

        public bool AutoPlay { get; set; }
    }
}
