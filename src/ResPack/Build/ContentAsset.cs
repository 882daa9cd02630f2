using Engine.Assets;

namespace ResPack.Build;

/// <summary>One source asset: its path below the bundles folder (forward slashes, as authored), kind and bytes.</summary>
internal sealed record ContentAsset(string Path, AssetKind Kind, byte[] Bytes)
{
    /// <summary>The archive entry name: the lower-case file name with its extension.</summary>
    public string EntryName => System.IO.Path.GetFileName(Path).ToLowerInvariant();

    /// <summary>The bundle's name below the set folder: the lower-case path plus the extension.</summary>
    public string BundleName(string extension) => Path.ToLowerInvariant() + extension;
}
