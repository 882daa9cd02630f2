using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Frame.Game.Utility;
using Mirel;

namespace Bench;

/// <summary>
/// One frame of the client's schedulers: <see cref="CFiber"/> advancing 10,000 fibers that yield
/// null, and the <see cref="ThreadTasks"/> pass running 1,000 synchronous tasks queued for it.
/// </summary>
[MemoryDiagnoser]
public class TasksBenchmarks
{
    public const int Fibers = 10_000;
    public const int SyncTasks = 1_000;
    private static readonly Action _nothing = static () => { };
    private EngineLoop _loop = null!;
    private string _dataDirectory = null!;

    [GlobalSetup(Target = nameof(SyncTasksFrame))]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        _loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = _dataDirectory });
        ThreadTasks.EnqueueSyncedMainTask(null, _nothing, null);
        _loop.Step(1.0 / 60);
    }

    [GlobalSetup(Target = nameof(CFiberFrame))]
    public void SetupFibers()
    {
        Setup();
        for (var i = 0; i < Fibers; i++)
        {
            CFiber.Instance.PlayFiber(YieldForever());
        }
        // The first frame moves the new fibers into the scheduler's map.
        _loop.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_dataDirectory, true);
    }

    [Benchmark]
    public void CFiberFrame() => _loop.Step(1.0 / 60);

    [Benchmark]
    public void SyncTasksFrame()
    {
        for (var i = 0; i < SyncTasks; i++)
        {
            ThreadTasks.EnqueueSyncedMainTask(null, _nothing, null);
        }
        _loop.Step(1.0 / 60);
    }

    private static IEnumerator YieldForever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
