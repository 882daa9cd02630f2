using ResPack.Build;
using ResPack.CommandLine;

namespace Client.Tests.Resource;

/// <summary>
/// The loader tests' package: <see cref="ResourceTestContent"/> built by ResPack into
/// "Bundles/&lt;platform&gt;/" of a temporary package folder, shared read-only by a test class.
/// Subclasses build their own content the same way.
/// </summary>
public class ResourceSetFixture : IDisposable
{
    public ResourceSetFixture()
        : this(ResourceTestContent.Write)
    {
    }

    /// <param name="writeContent">Writes the content folder (given) that ResPack builds.</param>
    protected ResourceSetFixture(Action<string> writeContent)
    {
        ArgumentNullException.ThrowIfNull(writeContent);
        Root = Directory.CreateTempSubdirectory("loader-tests-").FullName;
        var content = Path.Combine(Root, "content");
        writeContent(content);
        Package = Path.Combine(Root, "package");
        ResourceSetBuilder.Build(new BuildOptions(content, Platform, "1.0.0.0", Package));
    }

    /// <summary>The platform folder the engine reports on this OS.</summary>
    public static string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "MacOS" : "Linux";

    public string Root { get; }

    /// <summary>The app package (the engine's streaming assets).</summary>
    public string Package { get; }

    /// <summary>The bundle folder inside the package.</summary>
    public string SetFolder => Path.Combine(Package, "Bundles", Platform);

    public void Dispose()
    {
        Directory.Delete(Root, recursive: true);
        GC.SuppressFinalize(this);
    }
}
