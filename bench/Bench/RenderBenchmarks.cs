using BenchmarkDotNet.Attributes;
using Desktop.Backends;
using Engine.Backends;
using Engine.Loop;
using Testing;

namespace Bench;

/// <summary>
/// The tile table (136 lit, textured tiles) with 200 widget quads over it. <see cref="Prepare"/>:
/// the engine's render preparation alone (culling, draw lists, sorting) on a headless engine.
/// <see cref="WindowFrame"/>: one whole frame in the raylib window at 1280 × 720, not paced, with
/// and without a multisampled window, against <see cref="EmptyWindowFrame"/>, an empty raylib frame
/// in the same window (needs a display: run the benchmark under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    public const int Widgets = 200;
    private const int Width = 1280;
    private const int Height = 720;

    private EngineLoop _loop = null!;
    private string _dataDirectory = null!;
    private readonly Raylib_cs.Color _background = Raylib_cs.Color.Black;

    [Params(false, true)]
    public bool Multisample { get; set; }

    [GlobalSetup(Target = nameof(Prepare))]
    public void SetupHeadless() => Setup(EngineBackends.Headless(Width, Height));

    [GlobalSetup(Targets = [nameof(WindowFrame), nameof(EmptyWindowFrame)])]
    public void SetupWindow()
    {
        var window = new RaylibWindow(Width, Height, "Render benchmark", Multisample);
        Setup(new EngineBackends(window, new RaylibRenderer(), new RaylibInput()));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Benchmark]
    public int Prepare() => _loop.World.Render.Prepare().Passes.Length;

    [Benchmark]
    public void WindowFrame() => _loop.Step(1.0 / 60.0);

    [Benchmark(Baseline = true)]
    public void EmptyWindowFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(_background);
        Raylib_cs.Raylib.EndDrawing();
    }

    private void Setup(EngineBackends backends)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "bench-render-" + Guid.NewGuid().ToString("N"));
        _loop = EngineLoop.Create(new EngineOptions { DataDirectory = _dataDirectory }, backends);
        TileTable.Build();
        WidgetLayer.Build(Widgets, Width, Height);
        // Uploads and first-use work happen before measuring.
        _loop.Step(1.0 / 60.0);
        _loop.Step(1.0 / 60.0);
    }
}
