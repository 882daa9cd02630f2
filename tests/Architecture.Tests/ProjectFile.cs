using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Architecture.Tests;

/// <summary>
/// A project of the repository and the projects it references: the ProjectReference items of its
/// project file and of the repository's own .props and .targets files that file imports
/// ($(MSBuildThisFileDirectory) read as the importing file's folder). Projects are named by their
/// folder below the repository root, with "/" ("src/Server").
/// </summary>
internal sealed partial record ProjectFile(string Folder, IReadOnlySet<string> References)
{
    /// <summary>The folders that hold projects (build outputs left out).</summary>
    public static readonly string[] ProjectFolders = ["src", "tools", "bench", "tests"];

    public static IEnumerable<ProjectFile> All(string root) =>
        ProjectFolders
            .Select(folder => Path.Combine(root, folder))
            .Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*.csproj", SearchOption.AllDirectories))
            .Where(file => !Path.GetRelativePath(root, file).Replace('\\', '/').Split('/').Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .Select(file => Read(file, root));

    public static ProjectFile Read(string projectFile, string root)
    {
        var references = new SortedSet<string>(StringComparer.Ordinal);
        Collect(Path.GetFullPath(projectFile), root, references, []);
        return new ProjectFile(Name(Path.GetDirectoryName(Path.GetFullPath(projectFile))!, root), references);
    }

    private static void Collect(string file, string root, SortedSet<string> references, HashSet<string> seen)
    {
        if (!seen.Add(file))
        {
            return;
        }
        var folder = Path.GetDirectoryName(file)!;
        var document = XDocument.Load(file);
        foreach (var element in document.Descendants())
        {
            var path = element.Name.LocalName switch
            {
                "ProjectReference" => element.Attribute("Include")?.Value,
                "Import" => element.Attribute("Project")?.Value,
                _ => null,
            };
            if (path is null)
            {
                continue;
            }
            var full = Path.GetFullPath(Path.Combine(folder, ThisFileDirectory().Replace(path, string.Empty).Replace('\\', '/')));
            if (element.Name.LocalName == "ProjectReference")
            {
                references.Add(Name(Path.GetDirectoryName(full)!, root));
            }
            else if (File.Exists(full) && !Path.GetRelativePath(root, full).StartsWith("..", StringComparison.Ordinal))
            {
                Collect(full, root, references, seen);
            }
        }
    }

    private static string Name(string folder, string root) => Path.GetRelativePath(root, folder).Replace('\\', '/');

    [GeneratedRegex(@"\$\(MSBuildThisFileDirectory\)")]
    private static partial Regex ThisFileDirectory();
}
