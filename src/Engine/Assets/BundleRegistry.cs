using Engine.Core;

namespace Engine.Assets;

/// <summary>The bundles one engine has loaded, oldest first. Main thread.</summary>
internal sealed class BundleRegistry
{
    private readonly List<AssetBundle> _loaded = [];

    public IReadOnlyList<AssetBundle> Loaded => _loaded;

    public void Add(AssetBundle bundle) => _loaded.Add(bundle);

    public void Remove(AssetBundle bundle) => _loaded.Remove(bundle);

    /// <summary>The asset built under <paramref name="path"/> in the most recently loaded bundle that has it, as <paramref name="type"/>.</summary>
    public EngineObject? FindAsset(string path, Type type)
    {
        for (var i = _loaded.Count - 1; i >= 0; i--)
        {
            if (_loaded[i].HasPath(path))
            {
                return _loaded[i].LoadAsset(path, type);
            }
        }
        return null;
    }

    public void UnloadAll(bool unloadAllObjects)
    {
        foreach (var bundle in _loaded.ToArray())
        {
            bundle.Unload(unloadAllObjects);
        }
    }
}
