using Engine.Backends;
using Engine.Loop;
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// The raylib window: one per process, opened by the constructor and closed by Dispose. A frame
/// is BeginDrawing (in <see cref="BeginFrame"/>) to EndDrawing (in <see cref="Present"/>); before
/// EndDrawing, <see cref="Present"/> draws the overlays and takes a due screenshot, so both see
/// the finished frame. Frame pacing is raylib's: EndDrawing waits out the rest of the frame set
/// by SetTargetFPS and polls the window's events. While <c>Screen.sleepTimeout</c> says never
/// sleep, the display is kept awake. The drawable size follows the window as the user resizes
/// it, and with it <c>Screen</c> and the cameras' aspect. Main thread.
/// </summary>
internal sealed class RaylibWindow : IWindowHost, IDisposable
{
    private readonly List<IFrameOverlay> _overlays = [];
    private readonly X11IdleTimer _idleTimer = new();
    private readonly ScreenSleepGuard _sleepGuard;
    private int _targetFrameRate = -1;
    private bool _inFrame;
    private bool _disposed;

    private const uint GlMultisample = 0x809D;

    /// <param name="width">Width of the window in pixels.</param>
    /// <param name="height">Height of the window in pixels.</param>
    /// <param name="title">Title of the window.</param>
    /// <param name="multisample">Whether the window's framebuffer has 4 samples per pixel; fixed for the window's life.</param>
    /// <exception cref="InvalidOperationException">The window could not be opened (no display, no OpenGL).</exception>
    public RaylibWindow(int width, int height, string title, bool multisample)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: is there a display (DISPLAY) with OpenGL 3.3?");
        }
        // Escape belongs to the game (back / close dialog); only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        _sleepGuard = new ScreenSleepGuard(_idleTimer.Reset, Raylib.GetTime);
        IsMultisampled = multisample;
    }

    /// <summary>Whether the framebuffer has samples to anti-alias with.</summary>
    public bool IsMultisampled { get; }

    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int FramesPresented { get; private set; }

    /// <summary>Saved from the last frame of the run, when set.</summary>
    public LastFrameScreenshot? Screenshot { get; set; }

    /// <summary>Adds an overlay drawn every frame after those added before; the window disposes it when it closes.</summary>
    public void AddOverlay(IFrameOverlay overlay) => _overlays.Add(overlay);

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        _inFrame = true;
    }

    public void Present()
    {
        if (!_inFrame)
        {
            return;
        }
        var width = Width;
        var height = Height;
        foreach (var overlay in _overlays)
        {
            overlay.Draw(width, height);
        }
        var quitting = CloseRequested || EngineLoop.Current.QuitRequested;
        if (Screenshot?.IsDue(FramesPresented + 1, quitting) == true)
        {
            Screenshot.Capture();
        }
        Raylib.EndDrawing();
        _inFrame = false;
        FramesPresented++;
        _sleepGuard.Update(Screen.sleepTimeout);
    }

    /// <summary>
    /// Switches multisample rasterisation on or off (OpenGL's GL_MULTISAMPLE); a window opened without
    /// samples has nothing to switch.
    /// </summary>
    public unsafe void SetMultisample(bool enabled)
    {
        if (!IsMultisampled)
        {
            return;
        }
        var toggle = (delegate* unmanaged<uint, void>)GladEntryPoints.Get(enabled ? "glad_glEnable" : "glad_glDisable");
        if (toggle is not null)
        {
            toggle(GlMultisample);
        }
    }

    public double PaceFrame(int targetFrameRate)
    {
        var target = Math.Max(targetFrameRate, 0);
        if (target != _targetFrameRate)
        {
            // 0 lets EndDrawing return at once: as fast as possible.
            Raylib.SetTargetFPS(target);
            _targetFrameRate = target;
        }
        var measured = Raylib.GetFrameTime();
        // Before the first frame has been shown raylib has measured nothing.
        return measured > 0f ? measured : 1.0 / (target > 0 ? target : 60);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Overlays hold GPU resources (fonts), which must go while the GL context exists.
        foreach (var overlay in _overlays)
        {
            (overlay as IDisposable)?.Dispose();
        }
        _overlays.Clear();
        _idleTimer.Dispose();
        Raylib.CloseWindow();
    }
}
