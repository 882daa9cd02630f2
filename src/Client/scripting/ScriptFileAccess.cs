namespace Mirel;

/// <summary>
/// The paths scripts may hand to file operations: below the data folder (to read and write) and
/// below the package folder (to read only). A path is taken as the full path it resolves to ("."
/// and ".." applied); any other is refused with <see cref="UnauthorizedAccessException"/>, which
/// the script gets as the error of its call. Main thread.
/// </summary>
public static class ScriptFileAccess
{
    /// <summary>The full path of <paramref name="path"/> when it lies in the data folder or the package folder.</summary>
    public static string Readable(string path) =>
        Resolve(path, out var full) && (IsBelow(full, MResourceModule.GetAppDataPath()) || IsBelow(full, MResourceModule.ProductPathWithoutFileProtocol))
            ? full
            : throw Refused(path, "the data folder or the package folder");

    /// <summary>The full path of <paramref name="path"/> when it lies in the data folder.</summary>
    public static string Writable(string path) =>
        Resolve(path, out var full) && IsBelow(full, MResourceModule.GetAppDataPath())
            ? full
            : throw Refused(path, "the data folder");

    private static bool Resolve(string? path, out string full)
    {
        full = string.Empty;
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }
        full = Path.GetFullPath(path);
        return true;
    }

    /// <summary>Whether <paramref name="full"/> is <paramref name="folder"/> itself or lies below it.</summary>
    private static bool IsBelow(string full, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return full.Length == root.Length
            ? string.Equals(full, root, StringComparison.Ordinal)
            : full.StartsWith(root, StringComparison.Ordinal) && full[root.Length] == Path.DirectorySeparatorChar;
    }

    private static UnauthorizedAccessException Refused(string? path, string where) =>
        new($"Scripts may use only paths in {where}: {path}");
}
