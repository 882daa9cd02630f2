using Desktop.Backends;
using Desktop.CommandLine;
using Desktop.Demo;
using Desktop.Hosting;
using Desktop.Overlay;
using Desktop.Text;
using Engine.Backends;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Scenes;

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
        TellScripts(options, server);
        try
        {
            return Run(options);
        }
        finally
        {
            if (server is not null)
            {
                await server.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>Where the scripts find the login server (the embedded one, or --server) and whether they play by themselves.</summary>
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

    /// <summary>Runs the game; returns the process exit code (0: a clean run, 1: a failure, reported on the error channel).</summary>
    public static int Run(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        RaylibWindow? window = null;
        try
        {
            using var engine = options.Headless ? CreateHeadless(options) : CreateWindowed(options, out window);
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
        window = new RaylibWindow(last?.Width ?? options.Width, last?.Height ?? options.Height, Title);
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
        window.AddOverlay(new ConsoleOverlay(DynamicFont.FromFile(DynamicFont.SystemCjkPath)));
        if (options.ScreenshotPath is not null)
        {
            window.Screenshot = new LastFrameScreenshot(options.ScreenshotPath, options.FrameLimit ?? 0);
        }
        EngineLog.Log($"Window {window.Width}x{window.Height} on {engine.Backends.Renderer.DeviceName} ({engine.Backends.Renderer.DeviceVersion})");
        return engine;
    }

    private static string DataDirectoryOf(DesktopOptions options) => new EngineOptions { DataDirectory = options.DataDirectory }.ResolveDataDirectory();

    private static int Failed(string message)
    {
        EngineLog.LogError(message);
        return 1;
    }
}
