using Engine.Diagnostics;
using Engine.Loop;

namespace Engine.Assets;

public sealed partial class AssetBundle
{
    /// <summary>
    /// Opens the bundle file in place (entries are read when loaded; the file stays open until
    /// <see cref="Unload"/>). Null, with the reason logged, when the file is missing or is not an
    /// intact bundle.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        MainThread.AssertMainThread();
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.LogError($"AssetBundle '{path}' couldn't be opened: {e.Message}");
            return null;
        }
        return Open(stream, path);
    }

    /// <summary>
    /// A bundle from bytes held in memory (the manifest bundle, downloaded bytes). The array is
    /// used as it is and must not change while the bundle is loaded. Null, with the reason logged,
    /// for bytes that are not an intact bundle.
    /// </summary>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        MainThread.AssertMainThread();
        return Open(new MemoryStream(binary, writable: false), "(memory)");
    }

    /// <summary>The bundles the running engine has loaded, oldest first.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => [.. EngineLoop.Current.World.Bundles.Loaded];

    /// <summary>Unloads every loaded bundle (see <see cref="Unload"/>).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects) => EngineLoop.Current.World.Bundles.UnloadAll(unloadAllObjects);

    private static AssetBundle? Open(Stream stream, string source)
    {
        var world = EngineLoop.Current.World;
        BundleArchive archive;
        try
        {
            archive = BundleArchive.Open(stream);
        }
        catch (AssetFormatException e)
        {
            EngineLog.LogError($"AssetBundle '{source}' couldn't be opened: {e.Message}");
            return null;
        }
        try
        {
            var indexBytes = archive.Read(BundleIndex.EntryName, BundleIndex.MaxBytes)
                ?? throw new AssetFormatException($"the archive has no {BundleIndex.EntryName}");
            var index = BundleIndex.Parse(indexBytes);
            var missing = index.Assets.FirstOrDefault(a => !archive.Contains(a.Name));
            if (missing is not null)
            {
                throw new AssetFormatException($"the index lists '{missing.Name}', which the archive lacks");
            }
            var bundle = new AssetBundle(archive, index);
            world.Bundles.Add(bundle);
            if (bundle._sceneSource is not null)
            {
                world.Scenes.AddSource(bundle._sceneSource);
            }
            return bundle;
        }
        catch (AssetFormatException e)
        {
            archive.Dispose();
            EngineLog.LogError($"AssetBundle '{source}' couldn't be opened: {e.Message}");
            return null;
        }
    }
}
