using System.Text.RegularExpressions;

namespace Architecture.Tests;

/// <summary>
/// The table of allowed references on docs/architecture.md: under the heading
/// <see cref="Heading"/>, one row per project, "| `src/Server` | `src/Core`, `src/Protocol` |",
/// "—" for none.
/// </summary>
internal static partial class ArchitecturePage
{
    public const string File = "docs/architecture.md";
    public const string Heading = "## The allowed references";

    /// <summary>Project folder to the project folders it may reference.</summary>
    public static Dictionary<string, IReadOnlySet<string>> AllowedReferences(string text)
    {
        var rows = new Dictionary<string, IReadOnlySet<string>>(StringComparer.Ordinal);
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        var start = Array.IndexOf(lines, Heading);
        if (start < 0)
        {
            throw new FormatException($"{File} has no heading '{Heading}'");
        }
        foreach (var line in lines.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)))
        {
            var cells = line.Split('|');
            if (cells.Length != 4 || Paths(cells[1]) is not [var project])
            {
                continue;
            }
            if (!rows.TryAdd(project, new SortedSet<string>(Paths(cells[2]), StringComparer.Ordinal)))
            {
                throw new FormatException($"{File} lists {project} twice");
            }
        }
        return rows;
    }

    private static string[] Paths(string cell) => [.. Quoted().Matches(cell).Select(m => m.Groups[1].Value)];

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Quoted();
}
