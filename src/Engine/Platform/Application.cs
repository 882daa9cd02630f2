using Engine.Loop;

namespace Engine.Platform;

/// <summary>
/// Paths, platform and run state of the running engine. Main thread, except the paths, which are
/// fixed at engine creation and may be read from any thread.
/// </summary>
public static class Application
{
    private static ApplicationState State => EngineLoop.Current.World.App;

    /// <summary>Per-user writable data folder (XDG data folder of the user, or --data-dir).</summary>
    public static string persistentDataPath => State.PersistentDataPath;

    /// <summary>The app package's read-only resources, beside the executable.</summary>
    public static string streamingAssetsPath => State.StreamingAssetsPath;

    public static string temporaryCachePath => State.TemporaryCachePath;

    /// <summary>The install folder (the executable's).</summary>
    public static string dataPath => State.DataPath;

    public static string productName => State.ProductName;

    public static RuntimePlatform platform => State.Platform;

    /// <summary>"Linux", "Windows" or "MacOS" on the desktop.</summary>
    public static string platformFolderName => ApplicationState.PlatformFolderName(State.Platform);

    public static bool isEditor => false;

    public static bool isMobilePlatform => State.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool isDebugBuild => State.IsDebugBuild;

    /// <summary>True while an engine runs and has not quit.</summary>
    public static bool isPlaying => EngineLoop.CurrentOrNull is { IsQuitting: false };

    public static bool isFocused => State.IsFocused;

    /// <summary>Frames per second the host paces to; 0 or less means as fast as possible.</summary>
    public static int targetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>From the network interfaces, refreshed at most once a second.</summary>
    public static NetworkReachability internetReachability => State.Reachability(Time.realtimeSinceStartupAsDouble);

    public static string version => typeof(Application).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";

    public static string engineVersion => "Engine " + version;

    /// <summary>Raised once when the application quits, after every live behaviour's OnApplicationQuit.</summary>
    public static event Action? quitting
    {
        add => EngineLoop.Current.Quitting += value;
        remove => EngineLoop.Current.Quitting -= value;
    }

    /// <summary>Raised when the application is paused or resumed, after the behaviours' OnApplicationPause.</summary>
    public static event Action<bool>? pauseChanged
    {
        add => EngineLoop.Current.PauseChanged += value;
        remove => EngineLoop.Current.PauseChanged -= value;
    }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => EngineLoop.Current.RequestQuit();
}
