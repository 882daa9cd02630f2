using System.Collections;
using Engine.Core;
using Engine.Fibers;
using Engine.Loop;
using Engine.Platform;

namespace Mirel;

/// <summary>
/// The one place that knows where resources live (see the partial files for the roots and the
/// lookup), and the component on the scene object "_ResourceModule_" (kept across scene loads)
/// that hosts the loaders' step sequences and sweeps the loader cache each frame when due.
/// Main thread; the root paths may be read from any thread once computed.
/// </summary>
public sealed partial class MResourceModule : Behaviour
{
    public const string ObjectName = "_ResourceModule_";

    /// <summary>Whether the bundle manifest is to be loaded; true at creation.</summary>
    public bool LoadManifest = true;

    /// <summary>Whether the bundle manifest is still to be (re)loaded: true at creation, cleared by the manifest load, set again to force a reload.</summary>
    public bool PreLoadManifest = true;

    /// <summary>
    /// The engine run's module component: the registered one, else the one added to the scene
    /// object "_ResourceModule_", which is created (kept across scene loads) when absent.
    /// </summary>
    public static MResourceModule Instance => EngineLoop.Current.Services.GetOrAdd(Create);

    /// <summary>Runs <paramref name="to_yield"/> (a nested sequence to its end, or any engine wait) on the module, then <paramref name="callback"/>.</summary>
    public static Fiber Yield(object? to_yield, Action? callback) => Instance.StartFiber(YieldThenCall(to_yield, callback));

    /// <summary>Disposes every released loader now, then unloads unused engine assets and collects garbage.</summary>
    public static void Collect()
    {
        while (AbstractResourceLoader.UnUsesLoaders.Count > 0)
        {
            AbstractResourceLoader.DoGarbageCollect();
        }
        Engine.Assets.Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>One cache sweep now; the sweep interval starts again.</summary>
    public static void ImmediatelyGcCollect() => AbstractResourceLoader.ImmediatelyGcCollect();

    public static AssetFileLoader LoadBundle(string path, AssetFileLoader.AssetFileBridgeDelegate? callback = null) =>
        AssetFileLoader.Load(path, callback, LoaderMode.Sync);

    public static AssetFileLoader LoadBundleAsync(string path, AssetFileLoader.AssetFileBridgeDelegate? callback = null) =>
        AssetFileLoader.Load(path, callback, LoaderMode.Async);

    /// <summary>When <see cref="LogLevel"/> is 2 or more: "[Request] type, path" at Info level.</summary>
    public static void LogRequest(string resType, string resPath)
    {
        if (LogLevel >= 2)
        {
            Log.Info("[Request] {0}, {1}", resType, resPath);
        }
    }

    /// <summary>When <see cref="LogLevel"/> is above 0: "[Load] type, path, seconds since <paramref name="begin"/> (real time)" at Info level.</summary>
    public static void LogLoadTime(string resType, string resPath, float begin)
    {
        if (LogLevel > 0)
        {
            Log.Info("[Load] {0}, {1}, {2}s", resType, resPath, Time.realtimeSinceStartup - begin);
        }
    }

    protected override void Awake()
    {
        var module = EngineLoop.Current.Services.GetOrAdd(() => this);
        Debuger.Assert(ReferenceEquals(module, this), "A second {0} on '{1}': the module is '{2}'", nameof(MResourceModule), SceneObject.Name, module.SceneObject.Name);
        if (Application.isDebugBuild)
        {
            Log.Info("ResourceManager ApplicationPath: {0}", ApplicationPath);
        }
    }

    protected override void Update() => AbstractResourceLoader.CheckGcCollect();

    protected override void OnDestroy() => EngineLoop.CurrentOrNull?.Services.Remove(this);

    private static MResourceModule Create()
    {
        var host = SceneObject.Find(ObjectName);
        if (host is null)
        {
            host = new SceneObject(ObjectName);
            DontDestroyOnLoad(host);
        }
        // Its Awake registers it.
        return host.AddComponent<MResourceModule>();
    }

    private static IEnumerator YieldThenCall(object? toYield, Action? callback)
    {
        yield return toYield;
        callback?.Invoke();
    }
}
