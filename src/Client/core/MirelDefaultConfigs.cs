namespace Mirel;

/// <summary>Built-in keys of the configuration section "Mirel", looked up by name.</summary>
public enum MirelDefaultConfigs
{
    AssetBundleExt = 0,
    ProductRelPath = 1,
    AssetBundleBuildRelPath = 2,
    StreamingBundlesFolderName = 3,
}
