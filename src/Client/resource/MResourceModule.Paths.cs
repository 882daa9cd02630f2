using Engine.Loop;
using Engine.Platform;

namespace Mirel;

/// <summary>
/// Settings and resource roots. The roots are computed once per engine run, on first use; a
/// later change of <see cref="Quality"/> or <see cref="ResourcePathPriorityType"/> affects only
/// lookups and names computed afterwards. Settings start at their defaults with each engine run.
/// </summary>
public sealed partial class MResourceModule
{
    private static ResourceModuleState State => EngineLoop.Current.Services.GetOrAdd<ResourceModuleState>();

    private static ResourceRoots Roots => State.Roots;

    /// <summary><see cref="MResourceQuality.Sd"/> at start; settable by scripts.</summary>
    public static MResourceQuality Quality
    {
        get => State.Quality;
        set => State.Quality = value;
    }

    /// <summary>1 / <see cref="Quality"/> (0.5 for Sd).</summary>
    public static float TextureScale => 1f / (int)Quality;

    /// <summary>0 at start; 1 and above log load times, 2 and above requests too.</summary>
    public static int LogLevel
    {
        get => State.LogLevel;
        set => State.LogLevel = value;
    }

    /// <summary>False at start. When set, web loaders start one request at a time (<see cref="MWebLoader"/>).</summary>
    public static bool LoadByQueue
    {
        get => State.LoadByQueue;
        set => State.LoadByQueue = value;
    }

    /// <summary>The preferred root: the data directory at start.</summary>
    public static MResourcePathPriorityType ResourcePathPriorityType
    {
        get => State.ResourcePathPriorityType;
        set => State.ResourcePathPriorityType = value;
    }

    /// <summary>For scripts; the client does not read it.</summary>
    public static Func<string, string>? CustomGetResourcesPath
    {
        get => State.CustomGetResourcesPath;
        set => State.CustomGetResourcesPath = value;
    }

    /// <summary>The engine's writable data directory.</summary>
    public static string persistentDataPath => Roots.PersistentDataPath;

    /// <summary>The bundle extension of the configuration ("Mirel", <c>AssetBundleExt</c>), with its point.</summary>
    internal static string AssetBundleExt => Roots.AssetBundleExt;

    /// <summary>The bundle folder + "/" + <see cref="BuildPlatformName"/> + "/" ("Bundles/Linux/").</summary>
    public static string BundlesPathRelative => Roots.BundlesPathRelative;

    /// <summary>The configured folder of loose scripts ("Ostrand.Lua", <c>LuaPath</c>) + "/".</summary>
    public static string BundlesLuaPath => Roots.BundlesLuaPath;

    public static string DocumentResourcesPathWithoutFileProtocol => Roots.DocumentResourcesPathWithoutFileProtocol;

    public static string DocumentResourcesPath => Roots.DocumentResourcesPath;

    /// <summary>Download staging: the data directory + "/Temporary/".</summary>
    public static string TemporaryResPath => Roots.TemporaryResPath;

    /// <summary>The resource configuration's relative path: <see cref="BundlesPathRelative"/> + "ResConfig.json".</summary>
    public static string ResConfig => Roots.ResConfig;

    public static string ApplicationPath => Roots.ApplicationPath;

    /// <summary>The package root (streaming assets) as a URL, ending with "/".</summary>
    public static string ProductPathWithProtocol => Roots.ProductPathWithProtocol;

    /// <summary>The package root as a file path, ending with "/".</summary>
    public static string ProductPathWithoutFileProtocol => Roots.ProductPathWithoutFileProtocol;

    public static string ProductRelPath => Roots.ProductRelPath;

    public static string EditorProductFullPath => Roots.EditorProductFullPath;

    public static string EditorAssetBundleFullPath => Roots.EditorAssetBundleFullPath;

    public static string BundlesDirName => Roots.BundlesDirName;

    /// <summary>Only in the editor, which the desktop client never is.</summary>
    public static bool IsEditorLoadAsset => Roots.IsEditorLoadAsset;

    /// <summary>
    /// The bundle platform folder: "Linux", "Windows" or "MacOS" on the desktop, "iOS", "Android";
    /// followed by the quality in upper case unless it is Sd ("AndroidHD").
    /// </summary>
    public static string BuildPlatformName => GetBuildPlatformName();

    /// <summary>"file:///" on Windows, "file://" elsewhere.</summary>
    public static string FileProtocol => GetFileProtocol();

    public static string GetAppDataPath() => persistentDataPath;

    public static string GetBuildPlatformName()
    {
        var name = ResourceRoots.PlatformFolder(Application.platform);
        return Quality == MResourceQuality.Sd ? name : name + Quality.ToString().ToUpperInvariant();
    }

    public static string GetFileProtocol() => ResourceRoots.FileProtocol(Application.platform);

    /// <summary><paramref name="path"/> + the bundle extension, formatted with <paramref name="formats"/> when any are given.</summary>
    public static string GetAssetBundlePath(string path, params object?[] formats)
    {
        ArgumentNullException.ThrowIfNull(path);
        var withExt = path + AssetBundleExt;
        return formats is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, withExt, formats) : withExt;
    }
}
