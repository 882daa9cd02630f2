namespace Mirel;

/// <summary>
/// Where paths that scripts hand to host operations may lead: reading inside the data folder
/// (<see cref="MResourceModule.GetAppDataPath"/>) or the app package folder
/// (<see cref="MResourceModule.ProductPathWithoutFileProtocol"/>), writing inside the data folder
/// only. A relative path is taken from the data folder. Anything else is refused with an
/// <see cref="UnauthorizedAccessException"/>, which a script receives as the error of its call.
/// The check is on the full path as written (".." resolved), before any file is touched.
/// </summary>
public static class ScriptPaths
{
    /// <summary>The full path of <paramref name="path"/> when it lies in the data folder or the package folder.</summary>
    /// <exception cref="UnauthorizedAccessException">It lies elsewhere.</exception>
    public static string ForReading(string path)
    {
        var full = Resolve(path);
        return IsBelow(full, MResourceModule.GetAppDataPath()) || IsBelow(full, MResourceModule.ProductPathWithoutFileProtocol)
            ? full
            : throw Refused(path, "the data and package folders");
    }

    /// <summary>The full path of <paramref name="path"/> when it lies in the data folder.</summary>
    /// <exception cref="UnauthorizedAccessException">It lies elsewhere.</exception>
    public static string ForWriting(string path)
    {
        var full = Resolve(path);
        return IsBelow(full, MResourceModule.GetAppDataPath()) ? full : throw Refused(path, "the data folder");
    }

    private static string Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal))
        {
            throw Refused(path ?? string.Empty, "the data folder");
        }
        return Path.GetFullPath(path, MResourceModule.GetAppDataPath());
    }

    /// <summary>Whether <paramref name="full"/> is <paramref name="folder"/> itself or lies below it.</summary>
    private static bool IsBelow(string full, string folder)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return false;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return full.Equals(root, StringComparison.Ordinal)
            || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static UnauthorizedAccessException Refused(string path, string where) =>
        new($"'{path}' is outside {where}, which is all scripts may reach");
}
