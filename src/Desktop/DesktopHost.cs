using Desktop.Backends;
using Desktop.CommandLine;
using Desktop.Demo;
using Desktop.Hosting;
using Desktop.Overlay;
using Desktop.Text;
using Engine.Backends;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;

namespace Desktop;

/// <summary>Builds the engine on the window (or a virtual screen), loads the first scene and runs frames until the end.</summary>
internal static class DesktopHost
{
    public const string Title = "Mahjong";

    /// <summary>
    /// Starts the embedded servers when they are wanted, runs the game, then stops them; returns
    /// the process exit code. The engine is made after the servers are up, on the thread that
    /// runs it.
    /// </summary>
    public static async Task<int> RunAsync(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var server = await EmbeddedServerLauncher.StartAsync(options, new EngineOptions { DataDirectory = options.DataDirectory }).ConfigureAwait(false);
        try
        {
            return Run(options, server);
        }
        finally
        {
            if (server is not null)
            {
                await server.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>Where the scripts of the engine run find the login server (the embedded one, or --server) and whether they play by themselves.</summary>
    private static void TellScripts(DesktopOptions options, Server.Hosting.EmbeddedServer? server)
    {
        Mirel.GameLaunch.AutoPlay = options.AutoPlay;
        if (server is not null)
        {
            Mirel.GameLaunch.LoginHost = server.Endpoints.PublicHost;
            Mirel.GameLaunch.LoginPort = server.Endpoints.LoginPort;
        }
        else if (options.Server is not null)
        {
            Mirel.GameLaunch.LoginHost = options.Server.Value.Host;
            Mirel.GameLaunch.LoginPort = options.Server.Value.Port;
        }
    }

    /// <summary>Runs the game against <paramref name="server"/> when there is one; returns the process exit code (0: a clean run, 1: a failure, reported on the error channel).</summary>
    public static int Run(DesktopOptions options, Server.Hosting.EmbeddedServer? server)
    {
        ArgumentNullException.ThrowIfNull(options);
        RaylibWindow? window = null;
        try
        {
            using var engine = options.Headless ? CreateHeadless(options) : CreateWindowed(options, out window);
            TellScripts(options, server);
            DemoScene.Register();
            SceneManager.LoadScene(DemoScene.Name);
            engine.RunUntilQuit(options.FrameLimit ?? 0);
            if (window is not null)
            {
                var (x, y, width, height) = window.Placement;
                new WindowPlacement(x, y, width, height).Write(DataDirectoryOf(options));
            }
            return window?.Screenshot switch
            {
                null or { Saved: true } => 0,
                { Taken: true } => 1, // the failed write has been reported
                _ => Failed("The window was closed before the last frame could be saved as a screenshot."),
            };
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return Failed(e.Message);
        }
    }

    private static EngineLoop CreateHeadless(DesktopOptions options)
    {
        // A bounded run steps exact frames as fast as it can; an open-ended one (a headless client
        // against live servers) keeps to real time rather than spinning a core.
        var realTime = options.FrameLimit is null;
        var engineOptions = new EngineOptions { DataDirectory = options.DataDirectory, Clock = realTime ? new StopwatchClock() : null };
        return EngineLoop.Create(engineOptions, EngineBackends.Headless(options.Width, options.Height, realTime));
    }

    private static EngineLoop CreateWindowed(DesktopOptions options, out RaylibWindow window)
    {
        var last = options.SizeGiven ? null : WindowPlacement.Read(DataDirectoryOf(options));
        var chosen = ChosenQualityLevel.Read(new PreferenceStore(DataDirectoryOf(options)));
        window = OpenWindow(last?.Width ?? options.Width, last?.Height ?? options.Height, chosen, out var level);
        if (last is not null)
        {
            window.MoveTo(last.X, last.Y);
        }
        EngineLoop engine;
        try
        {
            var engineOptions = new EngineOptions { DataDirectory = options.DataDirectory, Clock = new StopwatchClock() };
            engine = EngineLoop.Create(engineOptions, new EngineBackends(window, new RaylibRenderer(), new RaylibInput()) { Audio = RaylibAudioDevice.OpenOrSilent() });
        }
        catch
        {
            window.Dispose();
            throw;
        }
        QualitySettings.SetQualityLevel(level);
        var opened = window;
        QualitySettings.levelChanged += changed => opened.SetMultisample(QualitySettings.AntiAliasingOf(changed) > 0);
        window.AddOverlay(new ConsoleOverlay(DynamicFont.FromFile(DynamicFont.SystemCjkPath)));
        if (options.ScreenshotPath is not null)
        {
            window.Screenshot = new LastFrameScreenshot(options.ScreenshotPath, options.FrameLimit ?? 0);
        }
        EngineLog.Log($"Window {window.Width}x{window.Height} on {engine.Backends.Renderer.DeviceName} ({engine.Backends.Renderer.DeviceVersion}), quality {QualitySettings.names[level]}, {(window.IsMultisampled ? "4x MSAA" : "no MSAA")}");
        return engine;
    }

    /// <summary>
    /// Opens the window for the starting quality level: the one the player chose in an earlier run
    /// (<paramref name="chosen"/>), else the graphics device's. The device is known only once a window
    /// has a GL context, so a window without samples comes first, and when the level asks for
    /// multisampling it is opened again with samples before anything is drawn or uploaded.
    /// </summary>
    private static RaylibWindow OpenWindow(int width, int height, int? chosen, out int level)
    {
        var window = new RaylibWindow(width, height, Title, multisample: false);
        level = chosen ?? QualitySettings.DefaultLevelFor(GraphicsDeviceInfo.Read().Name);
        if (QualitySettings.AntiAliasingOf(level) == 0)
        {
            return window;
        }
        window.Dispose();
        return new RaylibWindow(width, height, Title, multisample: true);
    }

    private static string DataDirectoryOf(DesktopOptions options) => new EngineOptions { DataDirectory = options.DataDirectory }.ResolveDataDirectory();

    private static int Failed(string message)
    {
        EngineLog.LogError(message);
        return 1;
    }
}
