using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Assets;

/// <summary>
/// A loaded bundle: a zip archive opened in place whose entry "_bundle.json" (<see cref="BundleIndex"/>)
/// lists its assets, each stored under its lower-case file name. Assets are read on demand and
/// handed out once: asking again for the same asset and type gives the same object until the
/// bundle is unloaded. A scene bundle's scenes can be loaded by name through the scene manager
/// while the bundle is loaded. Damaged or truncated data never throws: the load gives null and
/// the reason is logged on the error channel. Main thread of a running engine.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    private readonly BundleArchive _archive;
    private readonly BundleIndex _index;
    private readonly Dictionary<string, BundleAssetInfo> _lookup = new(StringComparer.Ordinal);
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);
    private readonly LoadedAssets _assets = new();
    private readonly Dictionary<string, SceneDescription> _scenes = new(StringComparer.Ordinal);
    private readonly BundleSceneSource? _sceneSource;
    private bool _unloaded;

    private AssetBundle(BundleArchive archive, BundleIndex index)
    {
        _archive = archive;
        _index = index;
        Name = index.Name;
        foreach (var asset in index.Assets)
        {
            var path = Key(asset.Path);
            _paths.Add(path);
            _lookup.TryAdd(asset.Name, asset);
            _lookup.TryAdd(path, asset);
            _lookup.TryAdd(Path.GetFileNameWithoutExtension(asset.Name), asset);
        }
        if (isStreamedSceneAssetBundle)
        {
            _sceneSource = new BundleSceneSource(this);
        }
    }

    /// <summary>True for a bundle of scenes (no assets to load by name).</summary>
    public bool isStreamedSceneAssetBundle => _index.Kind == BundleKind.Scene;

    /// <summary>
    /// Whether the bundle has an asset of that name: its lower-case file name ("login.prefab"),
    /// that without extension ("login"), or the path it was built under ("UI/Login.prefab");
    /// letter case is ignored.
    /// </summary>
    public bool Contains(string name) => !_unloaded && Find(name) is not null;

    /// <summary>The paths the bundle's assets were built under (scenes excluded).</summary>
    public string[] GetAllAssetNames() => [.. _index.Assets.Where(a => a.Kind != AssetKind.Scene).Select(a => a.Path)];

    /// <summary>The paths the bundle's scenes were built under.</summary>
    public string[] GetAllScenePaths() => [.. _index.Assets.Where(a => a.Kind == AssetKind.Scene).Select(a => a.Path)];

    /// <summary>
    /// The asset named <paramref name="name"/> (see <see cref="Contains"/>) as <typeparamref name="T"/>;
    /// null when there is none, when it is of another kind (a warning is logged), or when it is damaged
    /// (an error is logged). A texture can be asked for as a <see cref="Rendering.Sprite"/>, a template
    /// (a <see cref="SceneObject"/>) as one of its root's components, a settings asset only as its
    /// <see cref="SettingsAsset"/> type.
    /// </summary>
    public T? LoadAsset<T>(string name)
        where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    /// <summary>The asset as whatever it is (settings assets need their type).</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset<EngineObject>(name);

    public EngineObject? LoadAsset(string name, Type type)
    {
        MainThread.AssertMainThread();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var asset = Usable(name, type);
        return asset is null ? null : Make(asset, type, () => AssetFactory.Prepare(asset.Kind, ReadEntry(asset, null)));
    }

    /// <summary>As <see cref="LoadAsset{T}"/>, reading and decoding in the background.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name)
        where T : EngineObject => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync<EngineObject>(name);

    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        MainThread.AssertMainThread();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetBundleRequest();
        var asset = Usable(name, type);
        if (asset is null)
        {
            MainThread.Post(() => request.Complete(null));
            return request;
        }
        _ = Task.Run(() =>
        {
            object prepared;
            try
            {
                prepared = AssetFactory.Prepare(asset.Kind, ReadEntry(asset, request));
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request must still complete on the main thread.
                var reason = e is AssetFormatException ? e.Message : e.ToString();
                MainThread.Post(() =>
                {
                    // An unload while reading closes the archive under the worker: no fault of the data.
                    if (!_unloaded)
                    {
                        LoadFailed(asset, reason);
                    }
                    request.Complete(null);
                });
                return;
            }
            MainThread.Post(() => request.Complete(_unloaded ? null : Make(asset, type, () => prepared)));
        });
        return request;
    }

    /// <summary>
    /// Closes the bundle's file and forgets its assets; with <paramref name="unloadAllLoadedObjects"/>
    /// every object handed out is destroyed at once, otherwise they live on unconnected to the
    /// bundle. A scene bundle's scenes are no longer found. Further loads give null.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        MainThread.AssertMainThread();
        if (_unloaded)
        {
            return;
        }
        _unloaded = true;
        var world = EngineLoop.CurrentOrNull?.World;
        world?.Bundles.Remove(this);
        if (_sceneSource is not null)
        {
            world?.Scenes.RemoveSource(_sceneSource);
        }
        _archive.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _assets.All.ToArray())
            {
                DestroyImmediate(asset);
            }
        }
        _assets.Clear();
        _scenes.Clear();
        MarkDestroyed();
    }

    /// <summary>Whether an asset was built under <paramref name="path"/> (ignoring case).</summary>
    internal bool HasPath(string path) => !_unloaded && _paths.Contains(Key(path));

    /// <summary>The description of the scene named <paramref name="sceneName"/>, or null (logged when damaged).</summary>
    internal SceneDescription? FindScene(string sceneName)
    {
        if (_unloaded)
        {
            return null;
        }
        if (_scenes.TryGetValue(sceneName, out var known))
        {
            return known;
        }
        var asset = _index.Assets.FirstOrDefault(a => a.Kind == AssetKind.Scene
            && string.Equals(Path.GetFileNameWithoutExtension(a.Name), sceneName, StringComparison.OrdinalIgnoreCase));
        if (asset is null)
        {
            return null;
        }
        try
        {
            var description = SceneDescription.Parse(new TextAsset(ReadEntry(asset, null)).text);
            if (description.Name != sceneName)
            {
                EngineLog.LogError($"AssetBundle '{Name}': scene asset '{asset.Path}' describes the scene '{description.Name}', not '{sceneName}'.");
                return null;
            }
            _scenes[sceneName] = description;
            return description;
        }
        catch (Exception e) when (e is AssetFormatException or TemplateFormatException)
        {
            LoadFailed(asset, e.Message);
            return null;
        }
    }

    private BundleAssetInfo? Find(string name) => _lookup.GetValueOrDefault(Key(name));

    /// <summary>The asset to load for a request, or null (logged when it cannot serve the request).</summary>
    private BundleAssetInfo? Usable(string name, Type type)
    {
        if (_unloaded)
        {
            EngineLog.LogError($"AssetBundle '{Name}' is unloaded; '{name}' cannot be loaded from it.");
            return null;
        }
        var asset = Find(name);
        if (asset is null)
        {
            return null;
        }
        if (asset.Kind == AssetKind.Scene)
        {
            EngineLog.LogWarning($"AssetBundle '{Name}': '{name}' is a scene; load it by name through the scene manager.");
            return null;
        }
        if (!AssetFactory.CanProduce(asset.Kind, type))
        {
            EngineLog.LogWarning(asset.Kind == AssetKind.Settings
                ? $"AssetBundle '{Name}': settings asset '{name}' loads only as its settings type, not as {type.Name}."
                : $"AssetBundle '{Name}': '{name}' is a {AssetKinds.Name(asset.Kind)}, not a {type.Name}.");
            return null;
        }
        return asset;
    }

    private EngineObject? Make(BundleAssetInfo asset, Type type, Func<object> prepare)
    {
        try
        {
            return _assets.Get(asset.Name, asset.Kind, type, prepare, Path.GetFileNameWithoutExtension(asset.Name), asset.Path);
        }
        catch (Exception e) when (e is AssetFormatException or TemplateFormatException)
        {
            LoadFailed(asset, e.Message);
            return null;
        }
    }

    private byte[] ReadEntry(BundleAssetInfo asset, ResourceRequest? request)
    {
        Action<float>? progress = request is null ? null : f => request.Report(f * 0.9f);
        return _archive.Read(asset.Name, BundleArchive.MaxEntryBytes, progress)
            ?? throw new AssetFormatException($"the archive has no entry '{asset.Name}'");
    }

    private void LoadFailed(BundleAssetInfo asset, string reason) =>
        EngineLog.LogError($"AssetBundle '{Name}': asset '{asset.Name}' couldn't be loaded: {reason}");

    private static string Key(string name) => name.Replace('\\', '/').ToLowerInvariant();
}
