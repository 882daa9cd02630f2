namespace Desktop.CommandLine;

/// <summary>What the executable was asked to do, as read from its command line.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Run on a virtual screen without a window (--headless).</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames (--frames); null: run until the game quits or the window closes.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>PNG file the last frame is saved to (--screenshot).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Writable data folder (--data-dir); null: the user's default data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Window (or virtual screen) size in pixels (--windowed WxH).</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Whether --windowed named the size (otherwise the window opens where the last run left it).</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A standalone game server to play on (--server); null: the embedded one.</summary>
    public ServerAddress? Server { get; init; }

    /// <summary>The embedded file server serves the demo update set instead of the packaged one (--update-demo).</summary>
    public bool UpdateDemo { get; init; }

    /// <summary>The game's scripts play by themselves (--autoplay).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Print the usage text and exit (--help).</summary>
    public bool ShowHelp { get; init; }
}
