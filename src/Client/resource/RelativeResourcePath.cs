namespace Mirel;

/// <summary>
/// Relative resource names are joined to a root; one that could reach outside it is refused: an
/// absolute path, a ".." segment, or a ":" (drive letters and URL schemes).
/// </summary>
internal static class RelativeResourcePath
{
    public static bool LeavesRoot(string url) =>
        url.Length > 0 && (Path.IsPathRooted(url) || url[0] is '/' or '\\' || url.Contains(':', StringComparison.Ordinal)
            || url.Split('/', '\\').Contains(".."));

    /// <summary>True, with an error logged, when <paramref name="url"/> leaves its root.</summary>
    public static bool Refused(string url)
    {
        if (!LeavesRoot(url))
        {
            return false;
        }
        Log.Error("[MResourceModule] Refused a resource path that leaves its root: {0}", url);
        return true;
    }
}
