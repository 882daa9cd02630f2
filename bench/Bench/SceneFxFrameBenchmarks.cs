using BenchmarkDotNet.Attributes;
using Desktop.Backends;
using Engine.Backends;
using Engine.Loop;
using Engine.Rendering;
using Testing;

namespace Bench;

/// <summary>
/// What the scene effects cost a frame of the table: one whole frame in the raylib window at
/// 1280 × 720 without multisampling (the software renderer's default), not paced, of the tile
/// table with 200 widget quads (<see cref="RenderBenchmarks"/>' scene) without effects, with the
/// effects of <see cref="TableEffects"/> while the tiles rest (shadows drawn, not recomputed), and
/// with them while tiles move (shadows recomputed every frame, as while a tile glides); each
/// against <see cref="EmptyWindowFrame"/>, an empty raylib frame in the same window (needs a
/// display: run the benchmark under xvfb-run). <see cref="HeadlessFrame"/>: the same frames on the
/// headless backends, the engine's side alone (updates, shadows, batching, preparation; no drawing).
/// </summary>
[MemoryDiagnoser]
public class SceneFxFrameBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;

    private EngineLoop _loop = null!;
    private string _dataDirectory = null!;
    private TableEffects? _effects;
    private readonly Raylib_cs.Color _background = Raylib_cs.Color.Black;

    public enum Scene
    {
        Table,
        EffectsResting,
        EffectsMoving,
    }

    [Params(Scene.Table, Scene.EffectsResting, Scene.EffectsMoving)]
    public Scene Load { get; set; }

    [GlobalSetup(Targets = [nameof(TableFrame), nameof(EmptyWindowFrame)])]
    public void SetupWindow()
    {
        var window = new RaylibWindow(Width, Height, "Scene effects benchmark", multisample: false);
        Setup(new EngineBackends(window, new RaylibRenderer(), new RaylibInput()));
    }

    [GlobalSetup(Target = nameof(HeadlessFrame))]
    public void SetupHeadless() => Setup(EngineBackends.Headless(Width, Height));

    private void Setup(EngineBackends backends)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "bench-scenefx-" + Guid.NewGuid().ToString("N"));
        _loop = EngineLoop.Create(new EngineOptions { DataDirectory = _dataDirectory }, backends);
        var table = TileTable.Build();
        WidgetLayer.Build(RenderBenchmarks.Widgets, Width, Height);
        if (Load != Scene.Table)
        {
            _effects = TableEffects.Build(table, FlowLightShader());
        }
        // Uploads, shader compilation and the first shadows happen before measuring.
        _loop.Step(1.0 / 60.0);
        _loop.Step(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Benchmark]
    public void TableFrame()
    {
        _effects?.BeforeFrame(tilesMoved: Load == Scene.EffectsMoving);
        _loop.Step(1.0 / 60.0);
    }

    [Benchmark]
    public void HeadlessFrame() => TableFrame();

    [Benchmark(Baseline = true)]
    public void EmptyWindowFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(_background);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>The flow-light shader of canvas images, as the game's resources carry it.</summary>
    private static Shader FlowLightShader()
    {
        var path = Path.Combine(ContentScripts.RepositoryRoot(), "content", "bundles", "UI", "FlowLight.shader");
        var description = ShaderDescription.Parse(File.ReadAllBytes(path), path);
        return Shader.Create(description.Name, description.RenderQueue, description.VertexSource, description.FragmentSource);
    }
}
