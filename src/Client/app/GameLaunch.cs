namespace Mirel;

/// <summary>
/// What the executable tells the game's scripts about this run: where the login server is (the
/// embedded server's bound port, or the --server address) and
/// whether the scripts play by themselves. Set by the host before the first frame; read by the
/// scripts on the main thread.
/// </summary>
public static class GameLaunch
{
    /// <summary>Host name or address of the login server; empty when the client has no server to play on.</summary>
    public static string LoginHost { get; set; } = string.Empty;

    public static int LoginPort { get; set; }

    /// <summary>The scripts log in as a guest, match and play every turn themselves (--autoplay).</summary>
    public static bool AutoPlay { get; set; }
}
