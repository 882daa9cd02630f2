namespace BrackelCode;

/// <summary>
/// Joins a relative name from outside input (a file record of a server's resource configuration,
/// a zip entry) to a folder, refusing every name that could land outside it: empty, rooted,
/// holding a backslash, a ":" (drive letters), a NUL or a ".." segment, or resolving outside the folder.
/// </summary>
public static class ContainedPath
{
    /// <summary>The full path of <paramref name="relative"/> below <paramref name="folder"/>, or null when the name is refused.</summary>
    public static string? Resolve(string folder, string relative)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!IsSafeName(relative))
        {
            return null;
        }
        var root = Path.GetFullPath(folder);
        if (!Path.EndsInDirectorySeparator(root))
        {
            root += Path.DirectorySeparatorChar;
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    /// <summary>A relative name with "/" separators that stays below whatever folder it is joined to.</summary>
    public static bool IsSafeName(string? relative) =>
        !string.IsNullOrEmpty(relative)
        && relative[0] != '/'
        && !Path.IsPathRooted(relative)
        && relative.IndexOfAny(['\\', ':', '\0']) < 0
        && !relative.Split('/').Contains("..");
}
