using Engine.Loop;

namespace Testing;

/// <summary>
/// A headless engine on a fresh data folder, stepped with fixed deltas; removed on dispose. The
/// engine is one per process, so test projects that use it run their tests one at a time.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public TestEngine(string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        OwnsDirectory = dataDirectory is null;
        Clock = new SteppedClock();
        Loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = DataDirectory, Clock = Clock });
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

    public void Dispose()
    {
        Loop.Dispose();
        if (OwnsDirectory && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }
}
