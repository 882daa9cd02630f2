using System.Runtime.InteropServices;
using Engine.IO;
using Engine.Loop;

namespace Engine.Platform;

/// <summary>Device facts. Main thread.</summary>
public static class SystemInfo
{
    private const string DeviceIdFile = "device-id";
    // Process-wide: the machine does not change between engine runs.
    private static string? _deviceModel;

    /// <summary>The machine's product name as the firmware reports it, or "PC".</summary>
    public static string deviceModel => _deviceModel ??= ReadDeviceModel();

    public static string deviceName => Environment.MachineName;

    /// <summary>A random identifier made on first use and kept in the data folder.</summary>
    public static string deviceUniqueIdentifier => EngineLoop.Current.World.DeviceId ??= LoadOrCreateDeviceId(Application.persistentDataPath);

    public static string graphicsDeviceName => EngineLoop.Current.Backends.Renderer.DeviceName;

    public static string graphicsDeviceVersion => EngineLoop.Current.Backends.Renderer.DeviceVersion;

    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Memory available to the process, in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    internal static string LoadOrCreateDeviceId(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, DeviceIdFile);
        var existing = BoundedFile.TryReadText(path, 64)?.Trim();
        if (existing is { Length: 32 } && existing.All(Uri.IsHexDigit))
        {
            return existing;
        }
        var id = Guid.NewGuid().ToString("N");
        BoundedFile.WriteAtomically(path, id);
        return id;
    }

    private static string ReadDeviceModel()
    {
        var name = BoundedFile.TryReadText("/sys/devices/virtual/dmi/id/product_name", 256)?.Trim();
        return string.IsNullOrEmpty(name) ? "PC" : name;
    }
}
