/*
 * Drives a headless update client against a local server that misbehaves on request, and checks
 * that a failed or interrupted update leaves no partial set in the client's data folder. Each test
 * gets its own served copy of the newer set, then goes through Check, which fills the shared
 * CheckVersion list, and Down, which fetches what is on it. Server faults have to be set up before
 * the call that requests the affected path. The last test skips Down and stages files by hand, so
 * that it can stop the switch at a chosen point and then run recovery.
 */
using BrackelCode;
using Engine.Diagnostics;
using Mirel;
using Testing;

namespace Integration.Tests.Update;

/// <summary>The update against a web server of the tests' own that stalls, sends without end or lacks a file, and interrupted switches.</summary>
[Collection(UpdateTests.Name)]
public sealed class HostileUpdateTests : IDisposable
{
    /// <summary>
    /// Has no leading slash, because the server strips it from the request before looking the path
    /// up among its overrides.
    /// </summary>
    private const string ServedConfig = UpdateSets.SetPath + "ResConfig.json";
    /// <summary>
    /// An endless reply runs to 300 MB if the client keeps reading, so a count under 32 MiB shows
    /// the client hung up early. The margin leaves room for bytes that were written to the socket
    /// but not read by the client.
    /// </summary>
    private const long ReadAtMost = 32L * 1024 * 1024;

    private readonly UpdateSets _sets;
    private readonly string _served = Directory.CreateTempSubdirectory("update-hostile-").FullName;
    private readonly HostileFileServer _server;
    private readonly LogCapture _log = new();

    public HostileUpdateTests(UpdateSets sets)
    {
        _sets = sets;
        // A copy rather than the shared set itself, since a test may delete served files.
        new ServedFiles(_served).ServeCopyOf(sets.Newer);
        _server = new HostileFileServer(_served);
    }

    public void Dispose()
    {
        // The server stops before its folder is deleted, as it reads files from there on request.
        _server.Dispose();
        _log.Dispose();
        Directory.Delete(_served, recursive: true);
    }

    /// <summary>Every file of the set's folder in the client's data folder, and whether a download is still staged.</summary>
    private static (string[] SetFiles, bool Staged) Installed(UpdateClient client)
    {
        var folder = client.Data(UpdateSets.SetPath);
        // A data folder without the set's folder counts as having no files, which is the normal
        // state before a first update.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories) : [];
        return (files, Directory.Exists(UpdateStaging.Pending) || Directory.Exists(UpdateStaging.Ready));
    }

    [Fact]
    public void A_download_that_fails_on_its_last_file_leaves_the_installed_set_as_it_was()
    {
        using var client = new UpdateClient(_sets);
        client.Check(_server.BaseUrl);
        // Copied to a list of names now, so the later steps do not depend on what happens to the
        // shared list.
        var needed = CheckVersion.Instance.NeedToUpdateRes.Select(r => r.fileName).ToList();
        // With at least two files, the missing last one is preceded by a file the server can still
        // deliver.
        Assert.True(needed.Count > 1);
        File.Delete(Path.Combine(_served, needed[^1]));

        Assert.Equal((false, "文件服务器请求数据出错,请退出重试！"), client.Down());

        Assert.Equal(([], false), Installed(client));
    }

    [Fact]
    public void A_file_server_that_stops_sending_times_out_for_lack_of_progress_and_nothing_is_installed()
    {
        // The whole-request limit of 6000 seconds is far out of reach, so only the half-second
        // stall limit can end this download.
        using var client = new UpdateClient(_sets, requestTimeout: 6000, stallTimeout: 0.5);
        client.Check(_server.BaseUrl);
        var last = CheckVersion.Instance.NeedToUpdateRes[^1];
        // The full listed size is announced but one byte arrives, so the request has connected and
        // started before it goes quiet.
        _server.Stall(last.fileName, (long)last.size, before: 1);

        Assert.Equal((false, "请求资源超时,请退出重试！"), client.Down());

        Assert.Equal(([], false), Installed(client));
        Assert.Contains(_log.Messages(LogType.Warning), m => m.Contains("资源请求没有在规定时间内完成", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_without_end_is_refused_long_before_it_is_read()
    {
        // Set before Check, because the configuration is fetched there and not in Down.
        _server.Endless(ServedConfig);
        using var client = new UpdateClient(_sets);

        Assert.False(client.Check(_server.BaseUrl).Ok);

        // The lower bound proves the endless reply was really requested. The count grows in steps
        // of 64 KiB, one per chunk written.
        Assert.InRange(_server.Sent[ServedConfig], 1, ReadAtMost);
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains($"larger than {AppVersionConfig.MaxBytes} bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_longer_than_its_listed_size_is_refused_once_it_is_longer_and_nothing_of_it_stays()
    {
        using var client = new UpdateClient(_sets);
        client.Check(_server.BaseUrl);
        var first = CheckVersion.Instance.NeedToUpdateRes[0];
        _server.Endless(first.fileName);

        Assert.False(client.Down()!.Value.Ok);

        Assert.InRange(_server.Sent[first.fileName], 1, ReadAtMost);
        Assert.Equal(([], false), Installed(client));
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains($"larger than {(long)first.size} bytes", StringComparison.Ordinal));
    }

    /// <summary>
    /// With 0 the commit is done but nothing has moved; with 2 two files are already in the data
    /// folder and recovery has to move the rest.
    /// </summary>
    public static TheoryData<int> Interruptions() => [-1, 0, 1, 2];

    /// <summary>
    /// A process killed during the switch: before the commit (-1), or after it with that many
    /// files moved into place. The next start (<see cref="UpdateStaging.Recover"/>) must show the
    /// old set or the whole new one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_switch_interrupted_anywhere_is_undone_or_finished_at_the_next_start(int movedBeforeTheKill)
    {
        using var client = new UpdateClient(_sets);
        client.Check(_server.BaseUrl);
        var needed = CheckVersion.Instance.NeedToUpdateRes.Select(r => r.fileName).ToList();
        UpdateStaging.Begin();
        foreach (var file in needed)
        {
            // Files are staged under their relative names, so their folders must be created before
            // the copy.
            var pending = UpdateStaging.PendingPath(file)!;
            Directory.CreateDirectory(Path.GetDirectoryName(pending)!);
            File.Copy(Path.Combine(_sets.Newer, file), pending);
        }
        var newConfig = File.ReadAllBytes(Path.Combine(_sets.Newer, MResourceModule.ResConfig));
        if (movedBeforeTheKill >= 0)
        {
            UpdateStaging.Commit(newConfig);
            // In the switch's own order: the configuration last.
            var config = Path.GetFullPath(UpdateStaging.Ready + MResourceModule.ResConfig);
            // False sorts before true, so the one path equal to the configuration goes to the end
            // and the other files keep their order.
            var committed = Directory.GetFiles(UpdateStaging.Ready, "*", SearchOption.AllDirectories).OrderBy(f => Path.GetFullPath(f) == config).ToList();
            foreach (var file in committed.Take(movedBeforeTheKill))
            {
                // The path relative to the ready folder is also the file's path in the data
                // folder.
                var target = client.Data(Path.GetRelativePath(UpdateStaging.Ready, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(file, target, overwrite: true);
            }
        }

        UpdateStaging.Recover();

        var (files, staged) = Installed(client);
        Assert.False(staged);
        if (movedBeforeTheKill < 0)
        {
            // Nothing was committed, so the data folder stays empty and the old set is still the
            // one in the app package.
            Assert.Empty(files);
            return;
        }
        // After a commit the outcome must be the whole new set, whatever number of files had
        // moved.
        Assert.Equal(newConfig, File.ReadAllBytes(client.Data(MResourceModule.ResConfig)));
        Assert.All(needed, f => Assert.Equal(File.ReadAllBytes(Path.Combine(_sets.Newer, f)), File.ReadAllBytes(client.Data(f))));
    }
}
