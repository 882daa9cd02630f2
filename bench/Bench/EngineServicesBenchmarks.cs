using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Engine.Loop;

namespace Bench;

/// <summary>
/// Finding the running engine's state of one kind, as every singleton's <c>Instance</c> does:
/// through the engine's services, against the weak table keyed by the engine that such state
/// used to be kept in (the baseline).
/// </summary>
[MemoryDiagnoser]
public class EngineServicesBenchmarks
{
    private readonly ConditionalWeakTable<EngineLoop, State> _byEngine = [];
    private EngineLoop _loop = null!;
    private string _dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        _loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = _dataDirectory });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_dataDirectory, true);
    }

    [Benchmark(Baseline = true)]
    public State WeakTableByEngine() => _byEngine.GetValue(_loop, static _ => new State());

    [Benchmark]
    public State Services() => _loop.Services.GetOrAdd<State>();

    public sealed class State;
}
