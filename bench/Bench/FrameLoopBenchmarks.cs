/*
 * Builds a headless engine loop holding 10,000 scene objects under one root, then measures single
 * calls to its Step at a fixed 1/60 second. The Load parameter decides what each object carries: a
 * behaviour with an empty Update, or an otherwise empty behaviour running an endless fiber. Setup
 * fills the loop once per parameter value, and the benchmark steps that same loop repeatedly until
 * Cleanup disposes it and deletes its temporary data directory.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Loop;

namespace Bench;

/// <summary>
/// Frame-loop overhead: one <see cref="EngineLoop.Step"/> with 10,000 behaviours that each have an
/// empty Update, and one with 10,000 fibers that each yield null every frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    public const int Count = 10_000;
    private EngineLoop _loop = null!;
    private string _dataDirectory = null!;

    [Params("updates", "fibers")]
    public string Load { get; set; } = "updates";

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        _loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = _dataDirectory });
        var root = new SceneObject("root");
        for (var i = 0; i < Count; i++)
        {
            var obj = new SceneObject("o" + i);
            obj.Transform.SetParent(root.Transform, false);
            if (Load == "updates")
            {
                obj.AddComponent<EmptyUpdate>();
            }
            else
            {
                obj.AddComponent<Idle>().StartFiber(YieldForever());
            }
        }
        // Steps once before measuring, so that anything the engine does only on the new objects'
        // first frame stays out of the results.
        _loop.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_dataDirectory, true);
    }

    [Benchmark(OperationsPerInvoke = 1)]
    public void Step() => _loop.Step(1.0 / 60);

    private static IEnumerator YieldForever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class EmptyUpdate : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    private sealed class Idle : Behaviour;
}
