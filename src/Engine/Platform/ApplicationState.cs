using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Engine.Loop;

namespace Engine.Platform;

/// <summary>Paths, platform and run state of one engine, fixed from its options at creation.</summary>
internal sealed class ApplicationState
{
    private const double ReachabilityRefreshSeconds = 1.0;
    private NetworkReachability _reachability;
    private double _reachabilityCheckedAt = double.NegativeInfinity;

    public ApplicationState(EngineOptions options)
    {
        DataPath = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        PersistentDataPath = options.ResolveDataDirectory();
        TemporaryCachePath = Path.GetFullPath(options.TemporaryCachePath
            ?? (options.DataDirectory is not null ? Path.Combine(PersistentDataPath, "Cache") : DefaultCacheDirectory(options.ProductName)));
        StreamingAssetsPath = options.ResolveStreamingAssetsPath();
        IsDebugBuild = options.IsDebugBuild ?? DebugBuild;
        ProductName = options.ProductName;
        Platform = CurrentPlatform();
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    public string DataPath { get; }

    public string PersistentDataPath { get; }

    public string TemporaryCachePath { get; }

    public string StreamingAssetsPath { get; }

    public bool IsDebugBuild { get; }

    public string ProductName { get; }

    public RuntimePlatform Platform { get; }

    public int TargetFrameRate { get; set; } = 60;

    public bool IsFocused { get; set; } = true;

    public NetworkReachability Reachability(double now)
    {
        if (now - _reachabilityCheckedAt >= ReachabilityRefreshSeconds)
        {
            _reachabilityCheckedAt = now;
            _reachability = ProbeReachability();
        }
        return _reachability;
    }

    /// <summary>The OS's folder name for platform resources: "Linux", "Windows" or "MacOS".</summary>
    public static string PlatformFolderName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor => "Windows",
        RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor => "MacOS",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "iOS",
        _ => "Linux",
    };

    private static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    internal static string DefaultDataDirectory(string product)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : RuntimeInformation.IsOSPlatform(OSPlatform.Linux)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, product);
    }

    private static string DefaultCacheDirectory(string product)
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, product);
    }

    private static NetworkReachability ProbeReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                        ? NetworkReachability.ReachableViaCarrierDataNetwork
                        : NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No interface information: treat as offline.
        }
        return NetworkReachability.NotReachable;
    }
}
