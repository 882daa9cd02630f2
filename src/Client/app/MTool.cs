/*
 * Finds out whether a folder is writable by actually creating and deleting a randomly named file
 * there.
 */
namespace Mirel;

public static class MTool
{
    /// <summary>Whether a new file can be created, written and deleted in <paramref name="folder"/>.</summary>
    public static bool HasWriteAccessToFolder(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, Path.GetRandomFileName());
            // CreateNew fails rather than overwrite an existing file, and the block closes the
            // handle before the delete.
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite))
            {
                stream.WriteByte((byte)'1');
            }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A failed delete also ends here, so false can leave the probe file behind.
            return false;
        }
    }
}
