namespace Integration.Tests.Update;

/// <summary>The folder a web server serves in an update test, refilled with a copy of a built set for each test.</summary>
internal sealed class ServedFiles(string root)
{
    public string Root { get; } = root;

    public string Path(string relative) => System.IO.Path.Combine(Root, relative);

    /// <summary>Replaces everything served with a copy of the package root <paramref name="packageRoot"/>.</summary>
    public void ServeCopyOf(string packageRoot)
    {
        // The folder itself stays: the server holds it as its root.
        Directory.CreateDirectory(Root);
        foreach (var entry in new DirectoryInfo(Root).EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo folder)
            {
                folder.Delete(recursive: true);
            }
            else
            {
                entry.Delete();
            }
        }
        foreach (var file in Directory.EnumerateFiles(packageRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path(System.IO.Path.GetRelativePath(packageRoot, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public byte[] Read(string relative) => File.ReadAllBytes(Path(relative));

    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path(relative), bytes);
}
