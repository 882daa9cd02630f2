using Engine.Loop;

namespace Testing;

/// <summary>
/// A headless engine on a fresh data folder, stepped with fixed deltas; removed on dispose. The
/// engine is one per process, so test projects that use it run their tests one at a time.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    /// <param name="dataDirectory">The data folder to use (kept on dispose); default: a fresh one.</param>
    /// <param name="streamingAssetsPath">The app package's folder; default: the engine's.</param>
    public TestEngine(string? dataDirectory = null, string? streamingAssetsPath = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        OwnsDirectory = dataDirectory is null;
        Clock = new SteppedClock();
        Loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = DataDirectory, StreamingAssetsPath = streamingAssetsPath, Clock = Clock });
    }

    public EngineLoop Loop { get; }

    public SteppedClock Clock { get; }

    public string DataDirectory { get; }

    private bool OwnsDirectory { get; }

    public void Step(int frames = 1, double delta = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Step(delta);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, pausing a moment between frames so
    /// that background work (file and network reads) can finish; false when it still does not
    /// hold after <paramref name="maxFrames"/> frames.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2500)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Loop.Step(Frame);
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Dispose()
    {
        Loop.Dispose();
        if (OwnsDirectory && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }
}
