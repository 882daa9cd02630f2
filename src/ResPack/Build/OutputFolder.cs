using Engine.IO;

namespace ResPack.Build;

/// <summary>
/// Brings one folder to exactly a given set of files: writes files whose bytes differ (so
/// unchanged files keep their times and incremental copies stay cheap), then deletes the files and
/// empty folders below it that the set does not have. Touches nothing outside the folder.
/// </summary>
internal static class OutputFolder
{
    public sealed record Changes(int Written, int Unchanged, int Removed);

    /// <param name="folder">The folder to fill.</param>
    /// <param name="files">Paths relative to <paramref name="folder"/>, forward slashes, and their bytes.</param>
    public static Changes Sync(string folder, IReadOnlyDictionary<string, byte[]> files)
    {
        var root = Path.GetFullPath(folder);
        int written = 0, unchanged = 0, removed = 0;
        try
        {
            Directory.CreateDirectory(root);
            var wanted = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (relative, bytes) in files)
            {
                var path = Path.GetFullPath(Path.Combine(root, relative));
                wanted.Add(path);
                var existing = BoundedFile.TryReadAll(path, bytes.LongLength);
                if (existing is not null && existing.AsSpan().SequenceEqual(bytes))
                {
                    unchanged++;
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var temp = path + ".tmp";
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, path, overwrite: true);
                written++;
            }
            foreach (var stale in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(f => !wanted.Contains(f)).ToList())
            {
                File.Delete(stale);
                removed++;
            }
            foreach (var directory in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length).ToList())
            {
                if (!Directory.EnumerateFileSystemEntries(directory).Any())
                {
                    Directory.Delete(directory);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"the output folder '{root}' could not be written: {e.Message}", e);
        }
        return new Changes(written, unchanged, removed);
    }
}
