using Engine.Core;
using Engine.Loop;

namespace Mirel;

/// <summary>
/// A registry of assets loaded ahead of time (asynchronously, one <see cref="AssetFileLoader"/>
/// reference each) and handed out by path; one registry per engine run. Main thread.
/// </summary>
public static class AssetBundlePreload
{
    public delegate void AssetFileProgress(int progress, int total);

    private static Dictionary<string, AssetFileLoader> _loadersPool => EngineLoop.Current.Services.GetOrAdd<Preloaded>();

    /// <summary>
    /// Starts loading every path not registered yet; each completion (success or not) counts one
    /// and reports (count, number of entries in <paramref name="assets"/>). Registered paths are
    /// skipped and not counted.
    /// </summary>
    public static void Preload(IList<string> assets, AssetFileProgress? progress)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var total = assets.Count;
        var counter = 0;
        foreach (var path in assets)
        {
            if (_loadersPool.ContainsKey(path))
            {
                continue;
            }
            _loadersPool[path] = AssetFileLoader.Load(path, (_, _) =>
            {
                counter++;
                progress?.Invoke(counter, total);
            }, LoaderMode.Async);
        }
    }

    /// <summary>The preloaded asset, or null when the path is not registered or has no result.</summary>
    public static EngineObject? Load(string asset) =>
        _loadersPool.TryGetValue(asset ?? string.Empty, out var loader) && loader.Asset is { IsDestroyed: false } found ? found : null;

    /// <summary>Releases each registered path's loader once and forgets it.</summary>
    public static void UnLoad(IEnumerable<string> assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var path in assets)
        {
            if (_loadersPool.Remove(path, out var loader))
            {
                loader.Release();
            }
        }
    }

    public static void UnLoadAll()
    {
        foreach (var loader in _loadersPool.Values)
        {
            loader.Release();
        }
        _loadersPool.Clear();
    }

    private sealed class Preloaded : Dictionary<string, AssetFileLoader>;
}
