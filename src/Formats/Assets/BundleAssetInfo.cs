namespace Engine.Assets;

/// <summary>
/// One asset of a bundle as its index lists it: the archive entry holding it (the lower-case file
/// name with its extension), the path it was built under (what references and full-path lookups
/// name), and its kind.
/// </summary>
public sealed record BundleAssetInfo(string Name, string Path, AssetKind Kind);
