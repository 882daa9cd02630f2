using ResPack.Build;
using ResPack.CommandLine;

namespace Client.Tests.Scripting;

/// <summary>
/// Two packages of the same scripts built by ResPack: one with the client's packaged
/// configuration (bundle mode: ".lua.bytes" assets) and one for IsLoadAssetBundle = 0 (".lua"
/// assets), each as the app package of an engine; and a second version of the bundle-mode
/// package whose "Main" differs, for updates. Shared read-only by a test class.
/// </summary>
public sealed class ScriptPackageFixture : IDisposable
{
    public const string MainV1 = "started = 'v1' return 'main'";
    public const string MainV2 = "started = 'v2' return 'main'";

    public ScriptPackageFixture()
    {
        Root = Directory.CreateTempSubdirectory("lua-module-tests-").FullName;
        var packaged = File.ReadAllText(ScriptSettings.PackagedConfiguration);
        PlainConfigs = Path.Combine(Root, "plain.txt");
        File.WriteAllText(PlainConfigs, packaged.Replace("IsLoadAssetBundle = 1", "IsLoadAssetBundle = 0", StringComparison.Ordinal));
        BundlePackage = Build("bundle", MainV1, null);
        PlainPackage = Build("plain", MainV1, PlainConfigs);
        UpdatedPackage = Build("updated", MainV2, null);
    }

    public string Root { get; }

    /// <summary>A client configuration override (and ResPack configuration) with IsLoadAssetBundle = 0.</summary>
    public string PlainConfigs { get; }

    public string BundlePackage { get; }

    public string PlainPackage { get; }

    public string UpdatedPackage { get; }

    public static string SetFolder(string package) => Path.Combine(package, "Bundles", Resource.ResourceSetFixture.Platform);

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private string Build(string name, string main, string? configs)
    {
        var content = Path.Combine(Root, name, "content");
        Directory.CreateDirectory(Path.Combine(content, "bundles"));
        void Script(string path, string text)
        {
            var file = Path.Combine(content, "scripts", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Script("Main.lua", main);
        Script("a/b.lua", "return { name = ..., text = '你好' }");
        Script("broken.lua", "return {");
        var package = Path.Combine(Root, name, "package");
        ResourceSetBuilder.Build(new BuildOptions(content, Resource.ResourceSetFixture.Platform, "1.0.0.0", package, Configs: configs));
        return package;
    }
}
