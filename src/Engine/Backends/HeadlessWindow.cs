namespace Engine.Backends;

/// <summary>
/// A virtual screen of a fixed size. Frames advance by 1 / target frame rate without waiting,
/// unless real-time pacing is asked for (headless runs against live servers).
/// </summary>
public sealed class HeadlessWindow(int width = 1280, int height = 720, bool realTime = false) : IWindowHost, IDisposable
{
    private readonly ManualResetEventSlim _never = new(false);
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _lastFrame;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool CloseRequested { get; set; }

    public int FramesPresented { get; private set; }

    public void BeginFrame()
    {
    }

    public void Present() => FramesPresented++;

    public double PaceFrame(int targetFrameRate)
    {
        var period = targetFrameRate > 0 ? 1.0 / targetFrameRate : 1.0 / 60.0;
        if (!realTime)
        {
            return period;
        }
        var remaining = _lastFrame + period - _watch.Elapsed.TotalSeconds;
        if (remaining > 0 && targetFrameRate > 0)
        {
            // Nothing ever sets this event: it is a timed wait that holds the frame rate.
            _never.Wait(TimeSpan.FromSeconds(remaining));
        }
        var now = _watch.Elapsed.TotalSeconds;
        var delta = _lastFrame == 0 ? period : now - _lastFrame;
        _lastFrame = now;
        return delta;
    }

    public void Dispose() => _never.Dispose();
}
