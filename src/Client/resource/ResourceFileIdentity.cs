namespace Mirel;

/// <summary>
/// Which file a relative resource path leads to now: the root the lookup picks, the full path
/// and, for a file of the data directory (the root updates write into), its length and last
/// write time. Two identities differ once the file a loader read has been replaced or a copy in
/// the data directory has come to stand in front of the package's. Main thread.
/// </summary>
internal readonly record struct ResourceFileIdentity(MResourcePathPriorityType Root, string FullPath, long Length, DateTime LastWriteUtc)
{
    public static ResourceFileIdentity Of(string url)
    {
        var root = MResourceModule.GetResourceFullPath(url, false, out var fullPath, false);
        if (root != MResourcePathPriorityType.PersistentDataPathPriority)
        {
            return new ResourceFileIdentity(root, fullPath, 0, default);
        }
        var file = new FileInfo(fullPath);
        return file.Exists
            ? new ResourceFileIdentity(root, fullPath, file.Length, file.LastWriteTimeUtc)
            : new ResourceFileIdentity(MResourcePathPriorityType.Invalid, string.Empty, 0, default);
    }
}
