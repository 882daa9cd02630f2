/*
 * Checks the demo update set made by the desktop build, first as served data and then through a
 * real client update. Each test starts an embedded server over the UpdateDemo folder, with the
 * server's own data in a temporary folder. Both tests compare the changed files with the list
 * Overlaid works out from the overlay's source folder, so the build's output is measured against
 * its input. The desktop build must have run beforehand in the same configuration as the tests.
 */
using System.Reflection;
using BrackelCode;
using global::Server.Hosting;
using Integration.Tests.Server;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Mirel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Integration.Tests.Update;

/// <summary>
/// The demo update the desktop build makes (content with content/update-demo/ laid over it, in
/// UpdateDemo/ beside the executable), served by the real file endpoint as `--update-demo` serves
/// it, and checked and downloaded by a client whose package is the desktop's StreamingAssets.
/// </summary>
[Collection(UpdateTests.Name)]
public sealed class UpdateDemoTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("update-demo-").FullName;
    private EmbeddedServer? _server;

    /// <summary>
    /// Found once for the class; Package and Demo are derived from it, so a missing desktop build
    /// fails the tests here.
    /// </summary>
    private static string Executable { get; } = FindExecutableFolder();

    private static string Package => Path.Combine(Executable, "StreamingAssets");

    private static string Demo => Path.Combine(Executable, "UpdateDemo");

    public async Task InitializeAsync()
    {
        // The second path is the folder served to clients, here the build output itself, which the
        // tests only read.
        var settings = new EmbeddedServerSettings(Path.Combine(_root, "server"), Demo, ServerFixture.AesKey, ServerFixture.AesIV);
        _server = await EmbeddedServer.StartAsync(settings, logging => logging.SetMinimumLevel(LogLevel.None));
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
        // Pooled connections can keep the server's database files open after it stops, which can
        // make deleting the folder fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public async Task The_served_set_is_signed_newer_and_differs_from_the_package_by_the_overlay_files_alone()
    {
        using var http = new HttpClient { BaseAddress = _server!.FilesBaseUri, Timeout = Timeouts.Patience };
        var config = await http.GetByteArrayAsync(UpdateSets.SetPath + AppVersionConfig.FileName);
        var signature = await http.GetByteArrayAsync(UpdateSets.SetPath + AppVersionConfig.FileName + ResConfigSignature.Suffix);
        // The signature covers the exact bytes received, so they are verified as downloaded and
        // parsed afterwards.
        Assert.True(ResConfigSignature.Verify(config, signature, PublicKey(), out var reason), reason);
        var served = AppVersionConfig.Parse(config);
        var packaged = AppVersionConfig.Parse(File.ReadAllBytes(Path.Combine(Package, UpdateSets.SetPath, AppVersionConfig.FileName)));
        Assert.Equal(("1.0.0.1", "1.0.0.0"), (served.version, packaged.version));

        // A file counts as changed unless the package lists the same name with the same MD5, so
        // both new and altered files are included.
        var changed = served.AllFiles().Where(f => !packaged.AllFiles().Any(p => p.fileName == f.fileName && p.md5 == f.md5)).Select(f => f.fileName).Order(StringComparer.Ordinal).ToList();
        // The flag comes from the observed list, so the manifest may be present or absent, while
        // the other names have to match exactly.
        Assert.Equal(Overlaid(manifestChanged: changed.Contains(UpdateSets.SetPath + UpdateSets.Platform)), changed);
        // The line above would not notice a file dropped from the served set; this one requires
        // each packaged name to be still listed.
        Assert.All(packaged.AllFiles(), p => Assert.Contains(served.AllFiles(), f => f.fileName == p.fileName));
    }

    [Fact]
    public void A_client_on_the_packaged_set_checks_and_downloads_exactly_the_changed_files()
    {
        // The client's data folder is created under the test's own root, so it is removed together
        // with the server's data.
        using var client = new UpdateClient(_root, Package, PublicKey());

        Assert.Equal((true, "版本比较完成"), client.Check(_server!.FilesBaseUri.ToString()));
        // Names are kept before Down, since a successful download empties the shared list.
        var needed = CheckVersion.Instance.NeedToUpdateRes.Select(r => r.fileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Overlaid(manifestChanged: needed.Contains(UpdateSets.SetPath + UpdateSets.Platform)), needed);
        Assert.Equal((true, "文件已经全部下载"), client.Down());

        foreach (var name in needed)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(Demo, name)), File.ReadAllBytes(client.Data(name)));
        }
        // The configuration is not among the needed files, so its installation is checked
        // separately by its version.
        Assert.Equal("1.0.0.1", AppVersionConfig.Parse(File.ReadAllBytes(client.Data(UpdateSets.SetPath + AppVersionConfig.FileName))).version);
    }

    /// <summary>
    /// The set's files the overlay makes: the bundle of each of its assets, the script package when it
    /// has scripts, and the manifest when the overlay changed what its assets reference.
    /// </summary>
    private static List<string> Overlaid(bool manifestChanged)
    {
        var overlay = Path.Combine(SourceRoot(), "content", "update-demo");
        var bundles = Path.Combine(overlay, "bundles");
        // The source extension stays and ".ab" is added to the lower-cased path: UI/Icon.png under
        // bundles becomes ui/icon.png.ab below the set path.
        var names = Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories)
            .Select(f => UpdateSets.SetPath + Path.GetRelativePath(bundles, f).Replace('\\', '/').ToLowerInvariant() + ".ab").ToList();
        // One script or many give the same single package, so finding any is enough. The scripts
        // folder itself must exist, or the enumeration throws.
        if (Directory.EnumerateFiles(Path.Combine(overlay, "scripts"), "*.lua", SearchOption.AllDirectories).Any())
        {
            names.Add(UpdateSets.SetPath + "alllua.k");
        }
        if (manifestChanged)
        {
            names.Add(UpdateSets.SetPath + UpdateSets.Platform);
        }
        // An empty overlay would let two empty lists compare as equal and prove nothing.
        Assert.NotEmpty(names);
        // Sorted ordinally like the callers' lists, because the comparison depends on order.
        return [.. names.Order(StringComparer.Ordinal)];
    }

    /// <summary>The key the desktop build signs its sets with, as its packaged configuration trusts it.</summary>
    private static string PublicKey()
    {
        // Read from the desktop build's output, so the tests use the key that the built client
        // would use.
        var configs = new EngineConfigs(File.ReadAllText(Path.Combine(Executable, "Resources", AppEngine.ConfigsName + ".txt")));
        return configs.GetConfig(UpdateSettings.Section, "ResSignPublicKey", true);
    }

    private static string FindExecutableFolder()
    {
        // The test assembly's own configuration selects the matching desktop output: a Release
        // test run looks in bin/Release. Debug is used if the attribute is missing.
        var configuration = typeof(UpdateDemoTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var folder = Path.Combine(SourceRoot(), "src", "Desktop", "bin", configuration, "net10.0");
        // The UpdateDemo subfolder is tested, not just the output folder, since the build may
        // exist without its sets.
        return Directory.Exists(Path.Combine(folder, "UpdateDemo")) ? folder : throw new DirectoryNotFoundException($"The desktop build has not made its sets in {folder}.");
    }

    private static string SourceRoot()
    {
        // Climbs from the test's output folder to the first parent holding the solution file;
        // above the drive's root Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mahjong.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException($"No Mahjong.slnx above {AppContext.BaseDirectory}.");
    }
}
