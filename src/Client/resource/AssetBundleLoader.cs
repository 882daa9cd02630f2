using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;

namespace Mirel;

/// <summary>
/// One resource bundle, by its name below the bundle folder (lower case, extension included:
/// "ui/login.prefab.ab"), shared per name. Unless told otherwise it first loads every bundle the
/// manifest lists for it (a loader each, held until this one is disposed) and waits, frame by
/// frame, until each has completed (with or without success); then it opens its own file in
/// place from the data directory or the package. Disposal unloads the bundle with every object
/// taken from it and releases the dependencies. Main thread.
/// </summary>
public sealed partial class AssetBundleLoader : AbstractResourceLoader
{
    private List<EngineObject>? _loadedAssets;
    private bool _isLoadDep;
    private AssetBundleLoader[]? _depLoaders;

    public delegate void CAssetBundleLoaderDelegate(bool isOk, AssetBundle? ab);

    /// <summary>The bundle name as requested (lower case).</summary>
    public string RelativeResourceUrl { get; private set; } = string.Empty;

    /// <summary>The loaded bundle, or null.</summary>
    public AssetBundle? Bundle => ResultObject as AssetBundle;

    /// <summary>The dependency loaders, in manifest order; empty before they are made and after disposal.</summary>
    public IReadOnlyList<AssetBundleLoader> DependencyLoaders => _depLoaders ?? [];

    /// <summary>The loader of the bundle <paramref name="url"/> (lower-cased); <paramref name="isLoadDep"/>: load its dependencies first.</summary>
    public static AssetBundleLoader Load(string url, CAssetBundleLoaderDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async, bool isLoadDep = true)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, result) => callback(ok, result as AssetBundle);
        return AutoNew<AssetBundleLoader>((url ?? string.Empty).ToLowerInvariant(), wrapped, false, loaderMode, isLoadDep);
    }

    /// <summary>Records an asset taken from this bundle, destroyed together with it.</summary>
    public void PushLoadedAsset(EngineObject getAsset)
    {
        ArgumentNullException.ThrowIfNull(getAsset);
        (_loadedAssets ??= []).Add(getAsset);
    }

    /// <summary>The assets recorded with <see cref="PushLoadedAsset"/>, in that order; empty after disposal.</summary>
    public IReadOnlyList<EngineObject> GetLoadedAsset() => _loadedAssets ?? [];

    protected override void Init(string url, object?[] args)
    {
        PreLoadManifest(MResourceModule.Instance.PreLoadManifest);
        base.Init(url, args);
        _isLoadDep = args.Length == 0 || args[0] is not false;
        foreach (var callback in NewAssetBundleLoaderEvent.ToArray())
        {
            callback(url);
        }
        RelativeResourceUrl = url;
        MResourceModule.LogRequest("AssetBundle", url);
        MResourceModule.Instance.StartFiber(CoLoad(url));
    }

    protected override void DoDispose()
    {
        Bundle?.Unload(true);
        if (_depLoaders is not null)
        {
            foreach (var dependency in _depLoaders)
            {
                dependency.Release();
            }
            _depLoaders = null;
        }
        if (_loadedAssets is not null)
        {
            foreach (var asset in _loadedAssets)
            {
                EngineObject.DestroyImmediate(asset);
            }
            _loadedAssets.Clear();
        }
    }

    private IEnumerator CoLoad(string url)
    {
        if (_isLoadDep)
        {
            var manifest = GetAssetBundleManifest();
            var dependencies = manifest?.GetAllDependencies(url.ToLowerInvariant()) ?? [];
            _depLoaders = [.. dependencies.Select(d => Load(d, null, _loaderMode, true))];
            foreach (var dependency in _depLoaders)
            {
                while (!dependency.IsCompleted)
                {
                    EngineLog.Log("=====" + dependency.Url);
                    yield return null;
                }
            }
        }
        var relative = MResourceModule.BundlesPathRelative + url.ToLowerInvariant();
        string fullPath;
        switch (MResourceModule.GetResourceFullPath(relative, Application.platform == RuntimePlatform.Android, out var found))
        {
            case MResourcePathPriorityType.PersistentDataPathPriority:
                fullPath = MResourceModule.DocumentResourcesPathWithoutFileProtocol + relative;
                break;
            case MResourcePathPriorityType.InAppPathPriority:
                fullPath = found;
                break;
            default:
                if (Application.isDebugBuild)
                {
                    Log.Error("[HotBytesLoader]Error Path: {0}", relative);
                }
                OnFinish(null);
                yield break;
        }
        var bundle = AssetBundle.LoadFromFile(fullPath);
        if (bundle is null)
        {
            EngineLog.Log("Failed to load AssetBundle! path" + fullPath);
        }
        OnFinish(bundle);
    }
}
