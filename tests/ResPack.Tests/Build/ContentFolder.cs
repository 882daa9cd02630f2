/*
 * Gives the ResPack tests a disposable place to author content and build it. Add, AddScript and
 * Remove shape the content folder, Options points a build at it, and Snapshot reads the output so
 * that two builds can be compared. Folders are created as files are added, so Snapshot needs a
 * build to have run first.
 */
using System.Text;
using Engine.Mathematics;
using Engine.Rendering;

namespace ResPack.Tests.Build;

/// <summary>A content folder and an output folder under one temporary folder, deleted on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The template names Demo/Tile.mat and the material below names Demo/Tile.png; WithTile must
    /// add them under exactly these paths for the references to resolve.
    /// </summary>
    public const string Template = """{ "name": "Tile", "components": [ { "type": "Engine.Rendering.MeshRenderer", "fields": { "sharedMaterial": { "asset": "Demo/Tile.mat" } } } ] }""";
    public const string Material = """{ "shader": "Unlit/Texture", "textures": { "_MainTex": { "asset": "Demo/Tile.png" } } }""";

    public ContentFolder()
    {
        Root = Directory.CreateTempSubdirectory("respack-").FullName;
    }

    public string Root { get; }

    public string Content => Path.Combine(Root, "content");

    public string Output => Path.Combine(Root, "out");

    /// <summary>
    /// The last part must match the platform passed in Options.
    /// </summary>
    public string Set => Path.Combine(Output, "Bundles", "Linux");

    public static byte[] Png()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(1, 1, Color.red);
        return texture.EncodeToPNG();
    }

    /// <summary>The demo's three assets: a template that uses a material that uses a texture.</summary>
    public ContentFolder WithTile()
    {
        Add("Demo/Tile.png", Png());
        Add("Demo/Tile.mat", Material);
        Add("Demo/Tile.prefab", Template);
        return this;
    }

    public void Add(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Paths are relative to the bundles folder. Adding a path again overwrites the file, which is
    /// how a test can change an asset between builds.
    /// </summary>
    public void Add(string path, byte[] bytes)
    {
        var file = Path.Combine(Content, "bundles", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void AddScript(string path, string text)
    {
        var file = Path.Combine(Content, "scripts", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Deleting a file that is not there passes silently, so a mistyped name would go unnoticed as
    /// long as its folder exists.
    /// </summary>
    public void Remove(string path) => File.Delete(Path.Combine(Content, "bundles", path));

    public ResPack.CommandLine.BuildOptions Options(string version = "1.0.0.0") => new(Content, "Linux", version, Output);

    /// <summary>Every file of the output, by path relative to it, with its bytes.</summary>
    public SortedDictionary<string, byte[]> Snapshot() => new(
        Directory.EnumerateFiles(Output, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Output, f).Replace('\\', '/'), File.ReadAllBytes),
        StringComparer.Ordinal);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
