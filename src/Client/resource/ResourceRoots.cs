/*
 * Works out where resources are read from and written to, as pairs of plain paths and file URLs
 * for the writable data directory and for the app package. Compute is the entry: it picks the file
 * protocol first, because both the data URL and PackageRoot are built on it, then fills every
 * property in a single initializer. PlatformFolder is not called on that path; the bundle folder
 * name comes in as an argument. ResourceModuleState keeps the result, so later changes to the
 * configuration or the quality do not reach it.
 */
using Engine.Platform;

namespace Mirel;

/// <summary>
/// The resource roots and names of one engine run, computed once from the running engine's paths
/// and the configuration (section "Mirel" and "Ostrand.Lua"). Directory paths end with "/".
/// Immutable: any thread may read them.
/// </summary>
internal sealed class ResourceRoots
{
    /// <summary>
    /// Private so that instances come only from Compute; the required members make the compiler
    /// reject an initializer that forgets one.
    /// </summary>
    private ResourceRoots()
    {
    }

    public required string PersistentDataPath { get; init; }

    public required string AssetBundleExt { get; init; }

    public required string BundlesPathRelative { get; init; }

    public required string BundlesLuaPath { get; init; }

    public required string DocumentResourcesPathWithoutFileProtocol { get; init; }

    public required string DocumentResourcesPath { get; init; }

    public required string TemporaryResPath { get; init; }

    public required string ResConfig { get; init; }

    /// <summary>
    /// On Android and iOS this is the package root without its closing slash; on desktop it is the
    /// data folder, not the streaming assets folder the two product paths use.
    /// </summary>
    public required string ApplicationPath { get; init; }

    public required string ProductPathWithProtocol { get; init; }

    public required string ProductPathWithoutFileProtocol { get; init; }

    public required string ProductRelPath { get; init; }

    /// <summary>
    /// Resolved against the process's working directory at the time of Compute; empty when the
    /// configured path is empty.
    /// </summary>
    public required string EditorProductFullPath { get; init; }

    public required string EditorAssetBundleFullPath { get; init; }

    public required string BundlesDirName { get; init; }

    /// <summary>
    /// False outside the editor whatever the configuration says, since the setting is read only
    /// there.
    /// </summary>
    public required bool IsEditorLoadAsset { get; init; }

    /// <summary>The roots for the running engine; <paramref name="buildPlatformName"/> is the bundle platform folder (quality suffix included).</summary>
    public static ResourceRoots Compute(string buildPlatformName)
    {
        var protocol = FileProtocol(Application.platform);
        var dataPath = Application.persistentDataPath;
        var bundlesDir = AppEngine.GetConfig(MirelDefaultConfigs.StreamingBundlesFolderName);
        // Stays relative so it can be joined to either root: "Bundles" and "AndroidHD" give
        // "Bundles/AndroidHD/", and ResConfig becomes "Bundles/AndroidHD/ResConfig.json".
        var bundles = bundlesDir + "/" + buildPlatformName + "/";
        var document = dataPath + "/";
        var productRel = AppEngine.GetConfig(MirelDefaultConfigs.ProductRelPath);
        var (application, productWith, productWithout) = PackageRoot(protocol);
        return new ResourceRoots
        {
            PersistentDataPath = dataPath,
            AssetBundleExt = AppEngine.GetConfig(MirelDefaultConfigs.AssetBundleExt),
            BundlesPathRelative = bundles,
            BundlesLuaPath = AppEngine.GetConfig("Ostrand.Lua", "LuaPath") + "/",
            DocumentResourcesPathWithoutFileProtocol = document,
            DocumentResourcesPath = protocol + document,
            TemporaryResPath = dataPath + "/Temporary/",
            ResConfig = bundles + "ResConfig.json",
            ApplicationPath = application,
            ProductPathWithProtocol = productWith,
            ProductPathWithoutFileProtocol = productWithout,
            ProductRelPath = productRel,
            EditorProductFullPath = FullPath(productRel),
            EditorAssetBundleFullPath = FullPath(AppEngine.GetConfig(MirelDefaultConfigs.AssetBundleBuildRelPath)),
            BundlesDirName = bundlesDir,
            IsEditorLoadAsset = Application.isEditor && AppEngine.GetConfig("Mirel", "IsEditorLoadAsset").ToInt32() != 0,
        };
    }

    /// <summary>"file:///" on Windows (player or editor), "file://" everywhere else.</summary>
    public static string FileProtocol(RuntimePlatform platform) =>
        platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor ? "file:///" : "file://";

    /// <summary>
    /// The platform folder of the bundles. The desktop players (and editors) take the OS's folder
    /// name: "Linux", "Windows" or "MacOS".
    /// </summary>
    public static string PlatformFolder(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer
            or RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor => Application.platformFolderName,
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        _ => Unsupported(platform),
    };

    /// <summary>(ApplicationPath, ProductPathWithProtocol, ProductPathWithoutFileProtocol) of the running platform.</summary>
    private static (string, string, string) PackageRoot(string protocol)
    {
        var streaming = Application.streamingAssetsPath;
        switch (Application.platform)
        {
            case RuntimePlatform.Android:
                // The install path is the APK itself: the package root is a folder inside it.
                var apk = "jar:" + protocol + Application.dataPath + "!/assets";
                return (apk, apk + "/", Application.dataPath + "!/assets/");
            case RuntimePlatform.IPhonePlayer:
                var escaped = protocol + string.Join('/', streaming.Split('/').Select(Uri.EscapeDataString));
                return (escaped, escaped + "/", streaming + "/");
            case RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer
                or RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor:
                var folder = streaming.Replace('\\', '/');
                return (protocol + Application.dataPath, protocol + folder + "/", folder + "/");
            default:
                Unsupported(Application.platform);
                // Reached only if the assertion returns; the package roots are then empty.
                return (string.Empty, string.Empty, string.Empty);
        }
    }

    /// <summary>
    /// The empty case is handled first because Path.GetFullPath throws on an empty string.
    /// </summary>
    private static string FullPath(string relative) => relative.Length == 0 ? string.Empty : Path.GetFullPath(relative);

    /// <summary>
    /// Returns a string only so that it can serve as an arm of the switch expression in
    /// PlatformFolder.
    /// </summary>
    private static string Unsupported(RuntimePlatform platform)
    {
        Debuger.Assert(false, "The resource module does not support the platform {0}", platform);
        return string.Empty;
    }
}
