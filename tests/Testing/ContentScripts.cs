namespace Testing;

/// <summary>The game's scripts as they are in the repository (content/scripts), for a Lua host's loader.</summary>
public static class ContentScripts
{
    public static string Folder { get; } = Path.Combine(RepositoryRoot(), "content", "scripts");

    /// <summary>The chunk of module <paramref name="name"/> ("table.Layout" is table/Layout.lua), or null when there is none.</summary>
    public static byte[]? Load(string name)
    {
        var path = Path.Combine(Folder, name.Replace('.', '/') + ".lua");
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>The repository's root folder, found above the test output.</summary>
    public static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Mahjong.slnx")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new DirectoryNotFoundException("The repository root is not above the test output.");
    }
}
