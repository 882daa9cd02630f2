using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The manifest of a resource set as an asset: the asset "AssetBundleManifest" of the manifest
/// bundle (the bundle named like the platform folder), answering which bundles each bundle needs
/// from its <see cref="BundleDependencies"/>.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    /// <summary>Name of the manifest asset inside the manifest bundle (looked up ignoring case).</summary>
    public const string AssetName = BundleDependencies.AssetName;

    private readonly BundleDependencies _dependencies;

    private AssetBundleManifest(BundleDependencies dependencies)
    {
        _dependencies = dependencies;
        Name = AssetName;
    }

    /// <summary>Reads the JSON form; throws <see cref="AssetFormatException"/> naming what is wrong.</summary>
    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json) => new(BundleDependencies.Parse(json));

    /// <summary>Every bundle of the set, in name order.</summary>
    public string[] GetAllAssetBundles() => _dependencies.GetAllAssetBundles();

    /// <summary>The bundles <paramref name="assetBundleName"/> references itself; empty for a bundle the manifest does not list.</summary>
    public string[] GetDirectDependencies(string assetBundleName) => _dependencies.GetDirectDependencies(assetBundleName);

    /// <summary>Every bundle <paramref name="assetBundleName"/> needs, directly or not, dependencies first; empty for a bundle the manifest does not list.</summary>
    public string[] GetAllDependencies(string assetBundleName) => _dependencies.GetAllDependencies(assetBundleName);
}
