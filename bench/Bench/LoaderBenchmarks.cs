/*
 * Measures shared resource loaders in two ways: repeated requests for a loader that is already
 * held, and a complete load and release of a test resource set. Setup writes the content, builds
 * it into a package, starts a headless engine on that package and takes one lasting reference to a
 * bundle and one to an asset file. The cache-hit benchmarks depend on those references, while
 * FullLoad requests its loaders, steps the engine until they complete, then releases and sweeps
 * them. Cleanup disposes the engine before deleting the folder it works in.
 */
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Scenes;
using Mirel;
using ResPack.Build;
using ResPack.CommandLine;
using Testing;

namespace Bench;

/// <summary>
/// The loader cache and the loaders over the loader tests' resource set (built by ResPack in the
/// setup): a request that finds its shared loader (a cache hit: <c>Load</c> plus <c>Release</c>,
/// another reference held so that nothing is parked), and the full load of the set through every
/// loader, released and swept afterwards, in either mode (the atlas and the texture loaders read
/// asynchronously in both, so frames are stepped until everything has completed).
/// </summary>
[MemoryDiagnoser]
public class LoaderBenchmarks
{
    public const int Requests = 1000;
    private const double Frame = 1.0 / 60;

    private string _folder = null!;
    private EngineLoop _loop = null!;
    private AssetBundleLoader _heldBundle = null!;
    private string _assetPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("bench-loaders-").FullName;
        var content = Path.Combine(_folder, "content");
        ResourceTestContent.Write(content);
        var package = Path.Combine(_folder, "package");
        var platform = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOS" : "Linux";
        ResourceSetBuilder.Build(new BuildOptions(content, platform, "1.0.0.0", package));
        // The package has to be built by now, because the engine gets it as its streaming assets
        // path.
        _loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = Path.Combine(_folder, "data"), StreamingAssetsPath = package });
        ComponentTypes.RegisterAssembly(typeof(StartUp).Assembly);
        ComponentTypes.Register<LoginView>();
        _ = MResourceModule.Instance;
        // This reference is kept for the whole run, so the Release in the benchmark never drops
        // the last one and each request finds the live loader.
        _heldBundle = AssetBundleLoader.Load("ui/bg.png.ab", null, LoaderMode.Sync);
        _assetPath = ResourceTestContent.Background;
        // The returned loader is not stored, but its reference is deliberately left unreleased: it
        // keeps the asset loader shared while the benchmark requests the same path.
        AssetFileLoader.Load(_assetPath, null, LoaderMode.Sync);
        _loop.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public int BundleLoaderCacheHit()
    {
        var count = 0;
        for (var i = 0; i < Requests; i++)
        {
            var loader = AssetBundleLoader.Load(_heldBundle.Url, null, LoaderMode.Sync);
            // Summing the reference counts gives the loop a result that depends on each loader
            // returned.
            count += loader.RefCount;
            loader.Release();
        }
        return count;
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public int AssetFileLoaderCacheHit()
    {
        var count = 0;
        for (var i = 0; i < Requests; i++)
        {
            var loader = AssetFileLoader.Load(_assetPath, null, LoaderMode.Sync);
            count += loader.RefCount;
            loader.Release();
        }
        return count;
    }

    [Benchmark]
    public int FullLoadSync() => FullLoad(LoaderMode.Sync);

    [Benchmark]
    public int FullLoadAsync() => FullLoad(LoaderMode.Async);

    private int FullLoad(LoaderMode mode)
    {
        var isAsync = mode == LoaderMode.Async;
        var loaders = new List<AbstractResourceLoader>
        {
            HotBytesLoader.Load(MResourceModule.ResConfig, mode),
            AssetFileLoader.Load(ResourceTestContent.Login, null, mode),
            StaticAssetLoader.Load(ResourceTestContent.Login, null, mode),
            InstanceAssetLoader.Load(ResourceTestContent.Login, null, mode),
            AudioLoader.Load(ResourceTestContent.Click, null, mode),
            TextureLoader.Load(ResourceTestContent.Background, null, mode),
            WidgetAtlasLoad.Load(ResourceTestContent.AtlasName, null, mode),
            ModelLoad.Load(ResourceTestContent.Hero, null, mode, ["idle"]),
            SceneLoader.Load(ResourceTestContent.Table, null, isAsync, isSingle: false),
        };
        // Waits for completion, not success, so a loader that completes unsuccessfully does not
        // hold up the loop. If all have completed at once, no frame is stepped.
        while (!loaders.TrueForAll(l => l.IsCompleted))
        {
            _loop.Step(Frame);
        }
        // Successes are counted before the loaders are released, while their state still belongs
        // to this load.
        var loaded = loaders.Count(l => l.IsSuccess);
        foreach (var loader in loaders)
        {
            loader.Release();
        }
        // Sweeps until no unused loader is left, so the next invocation starts with none parked
        // from this one and has to load again.
        while (AbstractResourceLoader.UnUsesLoaders.Count > 0)
        {
            AbstractResourceLoader.ImmediatelyGcCollect();
        }
        _loop.Step(Frame);
        return loaded;
    }
}
