namespace Server.Files;

/// <summary>
/// Refuses request targets that try to leave the served folder, before any file lookup: dot segments
/// (also percent-encoded), backslashes and NUL. The file provider confines paths as well; this makes
/// the refusal explicit and independent of how the server normalises a path.
/// </summary>
public static class ResourcePathGuard
{
    public static bool IsSafe(string? rawTarget)
    {
        if (string.IsNullOrEmpty(rawTarget))
        {
            return false;
        }
        var query = rawTarget.IndexOf('?', StringComparison.Ordinal);
        var path = query >= 0 ? rawTarget[..query] : rawTarget;
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(path);
        }
        catch (UriFormatException)
        {
            return false;
        }
        if (decoded.Contains('\\', StringComparison.Ordinal) || decoded.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var segment in decoded.Split('/'))
        {
            if (segment is "." or "..")
            {
                return false;
            }
        }
        return true;
    }
}
