/*
 * Checks how packaged resources reach the data directory: the version check, the wipe of older
 * downloads, and the copying of configuration and files. A temporary folder plays the package, and
 * the test engine supplies the data directory. Tests write configurations and files into either
 * side, call the shared ResInit instance and, for the copies, step the engine until OnComplete has
 * added an entry to the completion list. The handler is set in the constructor, so it is in place
 * before a copy starts.
 */
using System.Text;
using BrackelCode;
using Engine.Core;
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Update;

public sealed class ResInitTests : IDisposable
{
    private const string Set = "Bundles/Linux/";
    private readonly string _package = Directory.CreateTempSubdirectory("resinit-package-").FullName;
    private readonly TestEngine _engine;
    private readonly LogCapture _log = new();
    /// <summary>
    /// A list rather than a single value, so that a completion reported twice would show.
    /// </summary>
    private readonly List<(bool Ok, string Message)> _completions = [];

    public ResInitTests()
    {
        _engine = new TestEngine(streamingAssetsPath: _package);
        // Set is written out for Linux, while the module's path names the current platform. With
        // the platform name evened out, the two must agree.
        Assert.Equal(Set, MResourceModule.BundlesPathRelative.Replace("Windows", "Linux").Replace("MacOS", "Linux"));
        ResInit.Instance.OnComplete = (ok, message) => _completions.Add((ok, message));
    }

    public void Dispose()
    {
        // ResInit.Instance outlives the test, so the handler is removed to keep later calls from
        // reaching this object's list.
        ResInit.Instance.OnComplete = null;
        _log.Dispose();
        _engine.Dispose();
        Directory.Delete(_package, recursive: true);
    }

    /// <summary>
    /// Each entry gets size 3 and md5 "x" whatever the file holds. The copy tests also use longer
    /// contents and still complete, so these two values do not decide whether a file is copied.
    /// </summary>
    private static string Config(string version, params string[] files) =>
        $$"""{ "updateUrl": "", "version": "{{version}}", "resFiles": [{{string.Join(',', files.Select(f => $$"""{ "fileName": "{{f}}", "size": 3, "md5": "x" }"""))}}], "luaFiles": [] }""";

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, Encoding.UTF8);
    }

    private string DataSet => Path.Combine(_engine.DataDirectory, MResourceModule.BundlesPathRelative);

    [Theory]
    [InlineData("1.0.0.10", "1.0.0.9", true)]
    [InlineData("1.0.0.9", "1.0.0.10", false)]
    [InlineData("1.0.0.9", "1.0.0.9.beta", false)]
    [InlineData("2.0", "1.9.9.9", true)]
    [InlineData("1.0.0.9", null, false)]
    [InlineData("1.0.0.9", "{ not json", true)]
    public void CheckVersion_is_true_exactly_when_the_package_is_newer_than_the_found_configuration_or_it_is_unreadable(string package, string? data, bool expected)
    {
        Write(_package, MResourceModule.ResConfig, Config(package));
        // A text starting with a brace is written as it stands, which lets a row supply broken
        // JSON; other texts are taken as a version number.
        if (data is not null)
        {
            Write(_engine.DataDirectory, MResourceModule.ResConfig, data.StartsWith('{') ? data : Config(data));
        }

        Assert.Equal(expected, ResInit.Instance.CheckVersion());
        Assert.Contains(_log.Messages(LogType.Log), m => m.Contains("MResourceModule.ResConfig : " + MResourceModule.ResConfig, StringComparison.Ordinal));
    }

    [Fact]
    public void DeleteAllAssert_empties_the_bundle_folder_and_keeps_it_and_does_nothing_without_one()
    {
        // The first call runs before any bundle folder exists and must simply return.
        ResInit.Instance.DeleteAllAssert();
        Write(_engine.DataDirectory, MResourceModule.ResConfig, Config("1.0"));
        Write(_engine.DataDirectory, Set + "ui/a.ab", "a");
        Write(_engine.DataDirectory, "Other/keep.txt", "k");

        ResInit.Instance.DeleteAllAssert();

        Assert.True(Directory.Exists(DataSet));
        Assert.Empty(Directory.EnumerateFileSystemEntries(DataSet));
        Assert.True(File.Exists(Path.Combine(_engine.DataDirectory, "Other/keep.txt")));
    }

    [Theory]
    [InlineData("1.0.0.10", "1.0.0.9", false)]
    [InlineData("1.0.0.9", "1.0.0.10", true)]
    public void Start_up_wipes_the_downloaded_bundles_only_when_the_package_is_newer(string package, string data, bool kept)
    {
        Write(_package, MResourceModule.ResConfig, Config(package));
        Write(_engine.DataDirectory, MResourceModule.ResConfig, Config(data));
        Write(_engine.DataDirectory, Set + "ui/a.ab", "downloaded");

        new SceneObject("StartUp").AddComponent<StartUp>();
        _engine.Step(2);

        Assert.Equal(kept, File.Exists(Path.Combine(DataSet, "ui/a.ab")));
        // The downloaded configuration shares the fate of the bundles: both are removed when the
        // package is newer, and both stay when it is not.
        Assert.Equal(kept, File.Exists(Path.Combine(_engine.DataDirectory, MResourceModule.ResConfig)));
    }

    [Fact]
    public void InitRes_copies_the_configuration_and_every_listed_file_reporting_each()
    {
        Write(_package, MResourceModule.ResConfig, Config("1.0.0.1", Set + "a.ab", Set + "ui/b.ab"));
        Write(_package, Set + "a.ab", "AAA");
        Write(_package, Set + "ui/b.ab", "BBB");
        var progress = new List<(int, int, string)>();

        ResInit.Instance.InitRes((current, total, text) => progress.Add((current, total, text)));
        Assert.True(_engine.StepUntil(() => _completions.Count > 0));
        // Extra frames after the completion, so that a second one or a late progress report would
        // break the exact lists below.
        _engine.Step(3);

        Assert.Equal([(true, "复制资源完成")], _completions);
        // One report comes before the first file and one after each file, so two files give three
        // reports.
        Assert.Equal([(0, 2, ResInit.CopyingText), (1, 2, ResInit.CopyingText), (2, 2, ResInit.CopyingText)], progress);
        Assert.Equal("BBB", File.ReadAllText(Path.Combine(DataSet, "ui/b.ab")));
        Assert.False(MResourceModule.IsFirstEnter());
    }

    [Fact]
    public void InitRes_copies_many_files_in_a_frame_in_order_past_a_missing_one()
    {
        var names = Enumerable.Range(0, 30).Select(i => $"{Set}f{i:D2}.ab").ToArray();
        Write(_package, MResourceModule.ResConfig, Config("1.0.0.1", names));
        // f07 is listed in the configuration but not put in the package, to show that a missing
        // file is logged and passed over.
        foreach (var name in names.Where(n => !n.EndsWith("f07.ab", StringComparison.Ordinal)))
        {
            Write(_package, name, name);
        }
        var progress = new List<int>();
        var copiedBeforeReport = new List<bool>();
        var reportFrames = new HashSet<int>();

        ResInit.Instance.InitRes((current, total, _) =>
        {
            progress.Add(current);
            reportFrames.Add(Engine.Loop.Time.frameCount);
            // Report n comes after file n, which is names[n - 1], so that file must already exist.
            // Report 0 has no file, and report 8 belongs to the missing names[7].
            copiedBeforeReport.Add(current == 0 || current == 8 || File.Exists(Path.Combine(_engine.DataDirectory, names[current - 1])));
        });
        Assert.True(_engine.StepUntil(() => _completions.Count > 0));

        Assert.Equal([(true, "复制资源完成")], _completions);
        // There are 31 reports for 30 files; if they fall in fewer than 30 different frames, some
        // frame handled more than one.
        Assert.True(reportFrames.Count < names.Length, "several files are copied within one frame");
        // The values 0 to 30 in order: the missing file is counted too, so progress still reaches
        // the total.
        Assert.Equal(Enumerable.Range(0, names.Length + 1), progress);
        Assert.All(copiedBeforeReport, Assert.True);
        Assert.Equal(names[29], File.ReadAllText(Path.Combine(_engine.DataDirectory, names[29])));
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("f07.ab", StringComparison.Ordinal));
    }

    [Fact]
    public void InitRes_of_an_empty_set_reports_nothing_to_copy_and_completes()
    {
        Write(_package, MResourceModule.ResConfig, Config("1.0.0.1"));
        var progress = new List<(int, int, string)>();

        ResInit.Instance.InitRes((current, total, text) => progress.Add((current, total, text)));
        Assert.True(_engine.StepUntil(() => _completions.Count > 0));

        // With no files listed, the opening report is the only one, with a total of 0.
        Assert.Equal([(0, 0, ResInit.CopyingText)], progress);
        Assert.Equal([(true, "复制资源完成")], _completions);
    }

    /// <summary>
    /// Null leaves the package without a configuration, which is a read error. Broken JSON is a
    /// parse error, and so is the text "null", which is valid JSON but holds no configuration.
    /// </summary>
    [Theory]
    [InlineData(null, "本地配置文件读取错误")]
    [InlineData("[1, 2", "配置文件解析错误")]
    [InlineData("null", "配置文件解析错误")]
    public void InitRes_reports_an_unreadable_or_unparsable_configuration(string? packaged, string message)
    {
        if (packaged is not null)
        {
            Write(_package, MResourceModule.ResConfig, packaged);
        }

        ResInit.Instance.InitRes(null);
        Assert.True(_engine.StepUntil(() => _completions.Count > 0));

        Assert.Equal([(false, message)], _completions);
    }

    [Fact]
    public void CopyResConfig_copies_only_the_configuration()
    {
        Write(_package, MResourceModule.ResConfig, Config("1.0.0.3", Set + "a.ab"));
        Write(_package, Set + "a.ab", "AAA");
        var progress = new List<(int, int, string)>();

        ResInit.Instance.CopyResConfig((current, total, text) => progress.Add((current, total, text)));
        Assert.True(_engine.StepUntil(() => _completions.Count > 0));

        // Unlike InitRes there is no opening report with 0, just one after the configuration is
        // copied.
        Assert.Equal([(1, 1, "正在复制配置文件")], progress);
        Assert.Equal([(true, "复制资源完成")], _completions);
        Assert.True(File.Exists(Path.Combine(_engine.DataDirectory, MResourceModule.ResConfig)));
        // The file is listed and present in the package, so its absence shows that this call does
        // not follow the list.
        Assert.False(File.Exists(Path.Combine(DataSet, "a.ab")));
    }
}
