namespace ResPack.Build;

/// <summary>
/// The files of one folder of the content ("bundles", "scripts"), with those of an overlay's
/// folder of the same name laid over them: a file of the overlay replaces the content's file of the
/// same relative path, or adds one. Hidden files and folders are skipped; paths use "/".
/// </summary>
internal static class ContentFiles
{
    /// <summary>Relative path to full path, in ordinal path order; empty when neither folder exists.</summary>
    public static SortedDictionary<string, string> List(string contentFolder, string? overlayFolder, string folderName)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in overlayFolder is null ? [contentFolder] : new[] { contentFolder, overlayFolder })
        {
            var folder = Path.GetFullPath(Path.Combine(root, folderName));
            if (!Directory.Exists(folder))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
                if (!relative.Split('/').Any(part => part.StartsWith('.')))
                {
                    files[relative] = file;
                }
            }
        }
        return files;
    }
}
