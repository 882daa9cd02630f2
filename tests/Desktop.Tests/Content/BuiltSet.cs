using Engine.Assets;
using Engine.Core;
using Engine.Scenes;

namespace Desktop.Tests.Content;

/// <summary>
/// The resource set the desktop build packs into its StreamingAssets (the game's content with the
/// drawn art), opened in the running engine: bundles load with their dependencies from the manifest.
/// </summary>
internal static class BuiltSet
{
    public static string Folder { get; } = Find();

    /// <summary>Registers the component types the game's templates name (engine, widgets, client).</summary>
    public static void RegisterComponentTypes()
    {
        ComponentTypes.RegisterAssembly(typeof(Widgets.Sprites.WidgetAtlas).Assembly);
        ComponentTypes.RegisterAssembly(typeof(Mirel.MahjongBehaviour).Assembly);
    }

    /// <summary>The asset at <paramref name="path"/> ("Table/Tile.prefab"), its bundle and every bundle it needs loaded first.</summary>
    public static T Load<T>(string path)
        where T : EngineObject
    {
        var manifestBundle = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == "Linux")
            ?? AssetBundle.LoadFromFile(Path.Combine(Folder, "Linux")) ?? throw new InvalidOperationException("no manifest bundle in " + Folder);
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        var bundleName = path.ToLowerInvariant() + ".ab";
        foreach (var name in manifest.GetAllDependencies(bundleName).Append(bundleName))
        {
            if (!AssetBundle.GetAllLoadedAssetBundles().Any(b => b.Name == name))
            {
                _ = AssetBundle.LoadFromFile(Path.Combine(Folder, name)) ?? throw new InvalidOperationException($"bundle {name} is missing from {Folder}");
            }
        }
        var bundle = AssetBundle.GetAllLoadedAssetBundles().Last(b => b.Name == bundleName);
        return bundle.LoadAsset<T>(path) ?? throw new InvalidOperationException($"{path} is not a {typeof(T).Name} in {bundleName}");
    }

    private static string Find()
    {
        var executable = new FileInfo(DesktopProcess.ExecutablePath);
        var folder = Path.Combine(executable.DirectoryName!, "StreamingAssets", "Bundles", "Linux");
        return Directory.Exists(folder) ? folder : throw new DirectoryNotFoundException($"The desktop build has not packed its resource set: {folder}");
    }
}
