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

    /// <summary>A loader of module <paramref name="module"/> alone, whose value is the string <paramref name="value"/> (as "proto.mahjong" is the descriptor set).</summary>
    public static Func<string, byte[]?> StringModule(string module, byte[] value)
    {
        var chunk = System.Text.Encoding.ASCII.GetBytes("return " + LuaString(value));
        return name => name == module ? chunk : null;
    }

    /// <summary>A Lua string literal of <paramref name="bytes"/>, every byte escaped.</summary>
    public static string LuaString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var text = new System.Text.StringBuilder("'", (bytes.Length * 4) + 2);
        foreach (var b in bytes)
        {
            text.Append('\\').Append(b.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.Append('\'').ToString();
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
