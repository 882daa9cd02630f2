using Engine.Platform;

namespace Mirel.NativeSide;

/// <summary>Paths the scripts hand the native side: files inside the data folder only.</summary>
internal static class DataFolderPath
{
    /// <summary>
    /// The full path of <paramref name="path"/> (relative to the data folder, or absolute inside
    /// it); null when it is empty or leads outside the data folder.
    /// </summary>
    public static string? Resolve(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }
        var root = Path.GetFullPath(Application.persistentDataPath);
        var full = Path.GetFullPath(Path.Combine(root, path));
        return full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
