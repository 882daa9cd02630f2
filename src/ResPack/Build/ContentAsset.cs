using Engine.Assets;

namespace ResPack.Build;

/// <summary>
/// One source asset: its path below the bundles folder (forward slashes, as authored), kind and
/// bytes, and the path that names its bundle: its own path, or that of the folder bundle holding it.
/// </summary>
internal sealed record ContentAsset(string Path, AssetKind Kind, byte[] Bytes)
{
    /// <summary>The path the asset's bundle is named by (see <see cref="FolderBundles"/>).</summary>
    public string BundlePath { get; init; } = Path;

    /// <summary>The archive entry name: the lower-case file name with its extension.</summary>
    public string EntryName => System.IO.Path.GetFileName(Path).ToLowerInvariant();

    /// <summary>The bundle's name below the set folder: the lower-case bundle path plus the extension.</summary>
    public string BundleName(string extension) => BundlePath.ToLowerInvariant() + extension;
}
