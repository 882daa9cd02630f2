/*
 * Checks the repository's real project references against the table on the architecture page, in
 * both directions: each project needs a row that covers its references, and each folder named in
 * the table must be a project on disk. The page is parsed once into static state that these two
 * checks share, while projects are read from disk in each. The other two tests feed the project
 * reader and the table parser small made-up inputs, so they depend on neither the real page nor
 * the real projects.
 */
using System.Reflection;

namespace Architecture.Tests;

public sealed class ProjectGraphTests
{
    /// <summary>
    /// Must stay above the table field: static initialisers run in textual order, and that one
    /// combines this path. Single throws unless the assembly carries exactly one RepositoryRoot
    /// entry.
    /// </summary>
    private static readonly string _root = typeof(ProjectGraphTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "RepositoryRoot").Value!;

    private static readonly Dictionary<string, IReadOnlySet<string>> _allowed =
        ArchitecturePage.AllowedReferences(File.ReadAllText(Path.Combine(_root, ArchitecturePage.File)));

    [Fact]
    public void Every_project_references_only_what_the_architecture_page_allows()
    {
        // Faults are gathered rather than asserted one by one, so a single run reports them all.
        var faults = new List<string>();
        foreach (var project in ProjectFile.All(_root))
        {
            if (!_allowed.TryGetValue(project.Folder, out var allowed))
            {
                faults.Add($"{project.Folder} has no row in the table of {ArchitecturePage.File}: add it, with what it may reference and why.");
                continue;
            }
            foreach (var reference in project.References.Where(r => !allowed.Contains(r)))
            {
                faults.Add($"{project.Folder} references {reference}, which {ArchitecturePage.File} does not allow (its row: {Listed(allowed)}). "
                    + "Change the page first, with the reason, if the reference is meant.");
            }
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Fact]
    public void Every_project_the_table_names_exists()
    {
        var projects = ProjectFile.All(_root).Select(p => p.Folder).ToHashSet(StringComparer.Ordinal);
        // Both sides of the table count: a folder that appears only as an allowed reference must
        // exist too.
        var named = _allowed.Keys.Concat(_allowed.Values.SelectMany(v => v));
        Assert.Empty(named.Where(p => !projects.Contains(p)).Distinct());
    }

    [Fact]
    public void References_are_read_from_the_project_file_and_the_repository_files_it_imports()
    {
        var root = Directory.CreateTempSubdirectory("project-graph-").FullName;
        try
        {
            // Lib.csproj is never written: a reference is named from its path alone, whereas an
            // import is followed only if its file exists.
            Write(root, "src/App/App.csproj", """
                <Project Sdk="Microsoft.NET.Sdk">
                  <ItemGroup>
                    <ProjectReference Include="..\Lib\Lib.csproj" />
                  </ItemGroup>
                  <Import Project="../Tool/Tool.targets" />
                </Project>
                """);
            Write(root, "src/Tool/Tool.targets", """
                <Project>
                  <ItemGroup>
                    <ProjectReference Include="$(MSBuildThisFileDirectory)Tool.csproj" ReferenceOutputAssembly="false" />
                  </ItemGroup>
                </Project>
                """);
            // A project file under bin must be skipped, or Assert.Single below would find two.
            Write(root, "src/App/bin/Debug/Copy.csproj", "<Project />");

            var project = Assert.Single(ProjectFile.All(root));

            Assert.Equal("src/App", project.Folder);
            Assert.Equal(["src/Lib", "src/Tool"], project.References);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_table_rows_name_a_project_and_what_it_may_reference()
    {
        // The heading and dash rows have no backquoted path, so they yield no entry, and the next
        // "## " heading ends the table before src/Other.
        var rows = ArchitecturePage.AllowedReferences($"""
            # Graph

            {ArchitecturePage.Heading}

            | Project | May reference |
            |---|---|
            | `src/Engine` | `src/Formats` |
            | `src/Client` | `src/Core`, `src/Widgets` |
            | `src/Core` | — |

            ## Next
            | `src/Other` | `src/Client` |
            """);

        Assert.Equal(["src/Client", "src/Core", "src/Engine"], rows.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["src/Core", "src/Widgets"], rows["src/Client"]);
        Assert.Empty(rows["src/Core"]);
    }

    private static string Listed(IReadOnlySet<string> allowed) => allowed.Count == 0 ? "no project" : string.Join(", ", allowed);

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
