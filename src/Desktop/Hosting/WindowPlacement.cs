using System.Text.Json;
using Engine.Diagnostics;
using Engine.IO;

namespace Desktop.Hosting;

/// <summary>
/// Where the window was and how large when the last run ended, kept in "window.json" in the data
/// folder so the next run opens it there (unless --windowed names a size). A file that cannot be
/// read, or holds a size or place no screen has, is reported and left out.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";
    public const int MinSize = 320;
    public const int MaxSize = 16384;
    public const int MaxOffset = 65536;
    private const int MaxFileBytes = 4096;

    public bool IsPlausible =>
        Width is >= MinSize and <= MaxSize && Height is >= MinSize and <= MaxSize && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;

    /// <summary>The placement kept in <paramref name="dataDirectory"/>, or null when there is none or it cannot be used.</summary>
    public static WindowPlacement? Read(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            var text = BoundedFile.TryReadText(path, MaxFileBytes) ?? throw new InvalidDataException($"unreadable or larger than {MaxFileBytes} bytes");
            var placement = JsonSerializer.Deserialize<WindowPlacement>(text);
            if (placement is null || !placement.IsPlausible)
            {
                throw new InvalidDataException($"no window has the place {placement}");
            }
            return placement;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"The window's last place in {path} is not used: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps this placement in <paramref name="dataDirectory"/> (a write that fails is reported, nothing else).</summary>
    public void Write(string dataDirectory)
    {
        if (!IsPlausible)
        {
            return;
        }
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            BoundedFile.WriteAtomically(path, JsonSerializer.Serialize(this));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"The window's place could not be kept in {path}: {e.Message}");
        }
    }
}
