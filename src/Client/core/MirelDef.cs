namespace Mirel;

/// <summary>Folder names of the resource build side, shared by the tools.</summary>
public static class MirelDef
{
    public const string ResourcesBuildDir = "BundleResources";
    public const string ResourcesEditDir = "BundleEditing";
    public const string ResourcesBuildCacheDir = "_ResourcesCache_";
    public const string ResourcesBuildInfosDir = "ResourcesBuildInfos";
    public const string RedundaciesDir = "_Redundancies_";
}
