namespace Engine.Assets;

public enum AssetReferenceKind
{
    /// <summary>An asset inside a loaded bundle, by the path it was built under.</summary>
    BundleAsset,

    /// <summary>A built-in resource, by name without extension.</summary>
    BuiltInResource,
}
