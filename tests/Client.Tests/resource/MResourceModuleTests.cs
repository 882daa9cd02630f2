/*
 * Covers MResourceModule: its single kept instance, the paths it builds, the choice between data
 * directory and package, the refusal of paths that leave their root, its coroutine helper and its
 * logging. Most of this is static state, set up anew with each engine run, so each test starts its
 * own ResourceEngine and changes settings freely. Two tests dispose that engine early and start a
 * second one to see how settings behave from a clean start.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Fibers;
using Engine.Scenes;
using Mirel;

namespace Client.Tests.Resource;

public sealed class MResourceModuleTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    /// <summary>
    /// Relative to either root, and present in the package. The folder is the one for the default
    /// quality, Sd, which adds no suffix to the platform name.
    /// </summary>
    private const string TileInSet = "Bundles/Linux/ui/bg.png.ab";

    private readonly ResourceEngine _engine = new(set);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_module_lives_on_its_own_kept_object_and_a_second_one_fails_its_assertion()
    {
        Assert.Same(_engine.Module, MResourceModule.Instance);
        Assert.Equal(MResourceModule.ObjectName, _engine.Module.SceneObject.Name);
        Assert.True(_engine.Module.LoadManifest);

        using var log = new LogCapture();
        new SceneObject("elsewhere").AddComponent<MResourceModule>();
        // Registers an empty scene by name so that LoadScene can find it. Switching to it checks
        // that the module's object is kept when the scene around it goes.
        SceneManager.BuiltIn.Add(SceneDescription.Parse("""{ "name": "Other", "objects": [] }"""));
        SceneManager.LoadScene("Other");
        _engine.Step();

        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Assert Failed! A second MResourceModule", StringComparison.Ordinal));
        Assert.Same(_engine.Module, MResourceModule.Instance);
        // Tests for destruction rather than for a null reference: the variable would stay set even
        // if the scene change had destroyed the module.
        Assert.False(_engine.Module.IsNull());
    }

    [Fact]
    public void Start_up_creates_the_module_before_anything_else()
    {
        new SceneObject("StartUp").AddComponent<StartUp>();
        _engine.Step();
        Assert.NotNull(SceneObject.Find(MResourceModule.ObjectName));
    }

    [Fact]
    public void Roots_are_the_data_directory_and_the_package_with_the_bundle_tree_below()
    {
        var data = _engine.Engine.DataDirectory;
        Assert.Equal("Bundles/Linux/", MResourceModule.BundlesPathRelative);
        Assert.Equal("Bundles/Linux/ResConfig.json", MResourceModule.ResConfig);
        Assert.Equal("Lua/", MResourceModule.BundlesLuaPath);
        Assert.Equal("Bundles", MResourceModule.BundlesDirName);
        Assert.Equal("file://", MResourceModule.FileProtocol);
        Assert.Equal(data + "/", MResourceModule.DocumentResourcesPathWithoutFileProtocol);
        Assert.Equal("file://" + data + "/", MResourceModule.DocumentResourcesPath);
        Assert.Equal(data + "/Temporary/", MResourceModule.TemporaryResPath);
        Assert.Equal(set.Package + "/", MResourceModule.ProductPathWithoutFileProtocol);
        Assert.Equal("file://" + set.Package + "/", MResourceModule.ProductPathWithProtocol);
        // The name fills the {0} in the pattern and ".ab" is appended.
        Assert.Equal("Bundles/Linux/ui/bg.png.ab", MResourceModule.GetAssetBundlePath("Bundles/Linux/ui/{0}.png", "bg"));
        Assert.False(MResourceModule.IsEditorLoadAsset);
        Assert.Equal(0.5f, MResourceModule.TextureScale);
    }

    [Fact]
    public void A_quality_set_before_first_use_names_the_bundle_folder_and_a_later_one_only_new_names()
    {
        // Ends the run that the field started, so that the folder name is not yet fixed in the
        // next one. The class disposes the same engine again afterwards, so a second Dispose has
        // to be harmless.
        _engine.Dispose();
        using var fresh = new TestEngine(streamingAssetsPath: set.Package);
        // Must come before the first read of BundlesPathRelative, since that read fixes the folder
        // for the rest of the run.
        MResourceModule.Quality = MResourceQuality.Hd;

        Assert.Equal("Bundles/LinuxHD/", MResourceModule.BundlesPathRelative);
        Assert.Equal(1f, MResourceModule.TextureScale);

        MResourceModule.Quality = MResourceQuality.Ld;
        // The platform name follows the quality at each read, while the bundle folder keeps the
        // value of its first use. Changing quality midway therefore does not redirect loads.
        Assert.Equal("LinuxLD", MResourceModule.BuildPlatformName);
        Assert.Equal("Bundles/LinuxHD/", MResourceModule.BundlesPathRelative);
    }

    [Fact]
    public void A_file_in_both_roots_comes_from_the_data_directory_unless_the_package_is_preferred()
    {
        // CopyToData takes a name below the bundle folder, so this creates
        // Bundles/Linux/ui/bg.png.ab in the data directory while the packaged file stays in place.
        _engine.CopyToData("ui/bg.png.ab");

        Assert.Equal(MResourcePathPriorityType.PersistentDataPathPriority, MResourceModule.GetResourceFullPath(TileInSet, false, out var path));
        Assert.Equal(_engine.Engine.DataDirectory + "/" + TileInSet, path);
        Assert.Equal("file://" + _engine.Engine.DataDirectory + "/" + TileInSet, MResourceModule.GetResourceFullPath(TileInSet, true));

        MResourceModule.ResourcePathPriorityType = MResourcePathPriorityType.InAppPathPriority;
        Assert.Equal(MResourcePathPriorityType.InAppPathPriority, MResourceModule.GetResourceFullPath(TileInSet, false, out path));
        Assert.Equal(set.Package + "/" + TileInSet, path);
    }

    /// <summary>
    /// The two preferences are not symmetrical. By default a file missing from the data directory
    /// is taken from the package, but with the package preferred a full path is sought there alone.
    /// </summary>
    [Fact]
    public void A_file_only_in_the_data_directory_is_not_found_when_the_package_is_preferred()
    {
        const string Downloaded = "Bundles/Linux/new.txt";
        _engine.WriteData("new.txt", [1]);
        MResourceModule.ResourcePathPriorityType = MResourcePathPriorityType.InAppPathPriority;
        using var log = new LogCapture();

        Assert.Equal(MResourcePathPriorityType.Invalid, MResourceModule.GetResourceFullPath(Downloaded, false, out var path));

        Assert.Equal(string.Empty, path);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("[Not Found] StreamingAssetsPath Url Resource: " + Downloaded, StringComparison.Ordinal));
        // The existence check looks in both roots whatever the preference, so it can be true for a
        // file whose full path was just reported as Invalid.
        Assert.True(MResourceModule.IsResourceExist(Downloaded));
    }

    /// <summary>
    /// These queries suit probing for optional files: absence is an ordinary answer here, whereas
    /// GetResourceFullPath logs an error when the package lacks the file.
    /// </summary>
    [Fact]
    public void A_missing_file_is_absent_and_ContainsResourceUrl_logs_nothing()
    {
        using var log = new LogCapture();
        Assert.False(MResourceModule.ContainsResourceUrl("Bundles/Linux/none.ab"));
        Assert.False(MResourceModule.IsResourceExist("Bundles/Linux/none.ab"));
        Assert.Empty(log.Messages(LogType.Error));
        Assert.True(MResourceModule.ContainsResourceUrl(TileInSet));
    }

    [Fact]
    public void An_empty_name_is_reported_and_names_no_file()
    {
        using var log = new LogCapture();
        Assert.Equal(MResourcePathPriorityType.Invalid, MResourceModule.GetResourceFullPath(string.Empty, false, out _));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("尝试获取一个空的资源路径！", StringComparison.Ordinal));
    }

    [Fact]
    public void First_enter_holds_until_the_configuration_is_in_the_data_directory()
    {
        // The packaged configuration exists already, so only a copy in the data directory ends the
        // first-enter state.
        Assert.True(MResourceModule.IsFirstEnter());
        _engine.CopyToData("ResConfig.json");
        Assert.False(MResourceModule.IsFirstEnter());
    }

    /// <summary>
    /// The cases cover parent steps at the start and in the middle, the same with backslashes,
    /// rooted names in both slash styles, a drive letter and a url scheme. Windows forms must be
    /// refused on other platforms too.
    /// </summary>
    [Theory]
    [InlineData("../content/bundles/UI/Bg.png")]
    [InlineData("Bundles/../../content/bundles/UI/Bg.png")]
    [InlineData("Bundles\\..\\..\\content\\bundles\\UI\\Bg.png")]
    [InlineData("/etc/hostname")]
    [InlineData("\\etc\\hostname")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("file:///etc/hostname")]
    public void A_name_that_leaves_its_root_is_refused_everywhere(string url)
    {
        using var log = new LogCapture();

        // Each entry point refuses in its own way: Invalid with an empty path, false,
        // FileNotFoundException or null. Callers depend on these forms, so a change to the shared
        // check must keep them.
        Assert.Equal(MResourcePathPriorityType.Invalid, MResourceModule.GetResourceFullPath(url, false, out var path));
        Assert.Equal(string.Empty, path);
        Assert.False(MResourceModule.TryGetDocumentResourceUrl(url, false, out _));
        Assert.False(MResourceModule.TryGetInAppStreamingUrl(url, true, out _));
        Assert.False(MResourceModule.IsResourceExist(url));
        Assert.False(MResourceModule.IsStreamingAssetsExists(url));
        Assert.Throws<FileNotFoundException>(() => MResourceModule.LoadSyncFromStreamingAssets(url));
        Assert.Null(HotBytesLoader.LoadSync(url));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Refused a resource path that leaves its root: " + url, StringComparison.Ordinal));
    }

    [Fact]
    public void Packaged_files_are_read_whole_and_a_missing_one_raises()
    {
        Assert.Equal(File.ReadAllBytes(Path.Combine(set.Package, TileInSet)), MResourceModule.LoadSyncFromStreamingAssets(TileInSet));

        var missing = Assert.Throws<FileNotFoundException>(() => MResourceModule.LoadSyncFromStreamingAssets("Bundles/none.ab"));
        Assert.Equal("Not exist StreamingAssets path: Bundles/none.ab", missing.Message);
        // ReadAllBytes takes a full path, not a name below a root, and raises the same exception
        // type when the file is missing.
        Assert.Throws<FileNotFoundException>(() => MResourceModule.ReadAllBytes(Path.Combine(set.Root, "none")));
    }

    [Fact]
    public void Yield_waits_for_a_nested_sequence_or_an_engine_wait_then_calls_back()
    {
        var calls = new List<string>();
        MResourceModule.Yield(Frames(3, calls), () => calls.Add("after sequence"));
        MResourceModule.Yield(new WaitForSeconds(0.1f), () => calls.Add("after wait"));
        // Yield runs the sequence up to its first yield within the call, so one entry exists
        // before any frame has passed.
        Assert.Equal(["frame"], calls);

        // Ten frames have to cover the two remaining entries, the end of the sequence and the 0.1
        // second wait. The expected order also needs the wait to outlast the sequence.
        _engine.Step(10);

        Assert.Equal(["frame", "frame", "frame", "after sequence", "after wait"], calls);
    }

    /// <summary>
    /// At the default level neither line is written, level 1 adds load times and level 2 adds
    /// requests. So "a" leaves nothing, "b" only its [Load] line and "c" its [Request] line, two in
    /// all.
    /// </summary>
    [Fact]
    public void Log_levels_gate_request_and_load_time_lines()
    {
        using var log = new LogCapture();
        MResourceModule.LogRequest("AssetBundle", "a");
        MResourceModule.LogLoadTime("AssetBundle", "a", 0f);
        MResourceModule.LogLevel = 1;
        MResourceModule.LogRequest("AssetBundle", "b");
        MResourceModule.LogLoadTime("AssetBundle", "b", 0f);
        MResourceModule.LogLevel = 2;
        MResourceModule.LogRequest("AssetBundle", "c");

        // Keeps only the two kinds of line under test, so that other log output cannot upset the
        // count.
        var lines = log.Messages(LogType.Log).Where(m => m.Contains("[Request]", StringComparison.Ordinal) || m.Contains("[Load]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("[Load] AssetBundle, b, ", lines[0], StringComparison.Ordinal);
        Assert.Contains("[Request] AssetBundle, c", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_start_at_their_defaults_with_each_engine_run()
    {
        // Both values differ from the defaults, so the checks after the restart would fail if
        // either static setting survived the old run.
        MResourceModule.LoadByQueue = true;
        MResourceModule.ResourcePathPriorityType = MResourcePathPriorityType.InAppPathPriority;
        _engine.Dispose();
        using var fresh = new TestEngine();

        Assert.False(MResourceModule.LoadByQueue);
        Assert.Equal(MResourcePathPriorityType.PersistentDataPathPriority, MResourceModule.ResourcePathPriorityType);
        Assert.Equal(MResourceQuality.Sd, MResourceModule.Quality);
    }

    /// <summary>
    /// Adds its entry before each yield, so a count of 3 gives three entries, and the sequence ends
    /// only when resumed after the third.
    /// </summary>
    private static IEnumerator Frames(int count, List<string> calls)
    {
        for (var i = 0; i < count; i++)
        {
            calls.Add("frame");
            yield return null;
        }
    }
}
