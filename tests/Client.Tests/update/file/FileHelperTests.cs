/*
 * Checks FileHelper and MD5Util against real files. Every test instance builds its own temporary
 * root, a log capture and an engine whose streaming-assets path is the root's package folder;
 * Dispose tears them down again. Synchronous helpers are called directly, while coroutines run as
 * fibers that advance only when the test steps the engine. Tests of CopyToDataPath place input in
 * the package folder and look for the result under the engine's data directory, or for an error in
 * the captured log.
 */
using System.Collections;
using BrackelCode;
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Update.Files;

public sealed class FileHelperTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("filehelper-").FullName;
    private readonly TestEngine _engine;
    /// <summary>
    /// As a field initializer this runs before the constructor body, so capturing is already on
    /// while the engine is built.
    /// </summary>
    private readonly LogCapture _log = new();

    public FileHelperTests()
    {
        // Created first so that the path handed to the engine exists.
        Directory.CreateDirectory(Package);
        _engine = new TestEngine(streamingAssetsPath: Package);
    }

    private string Package => Path.Combine(_root, "package");

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
        // Comes last, once the engine that was given a path inside this folder has been disposed.
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Resolves a path under the root and creates its parent folders. With null bytes no file is
    /// written and only the path is prepared; an empty array would still create an empty file.
    /// </summary>
    private string Temp(string relative, byte[]? bytes = null)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (bytes is not null)
        {
            File.WriteAllBytes(path, bytes);
        }
        return path;
    }

    /// <summary>
    /// Starts the coroutine as a fiber and steps the engine until it finishes. StepUntil's result
    /// is asserted, so a sequence that never completes fails here and not in a later, less clear
    /// assertion.
    /// </summary>
    private void RunToEnd(IEnumerator sequence)
    {
        var fiber = MResourceModule.Instance.StartFiber(sequence);
        Assert.True(_engine.StepUntil(() => fiber.IsDone), "the sequence never ended");
    }

    /// <summary>
    /// The pattern runs 7, 38, 69 and so on, wrapping at 256. Since 31 is odd it passes through all
    /// 256 values before repeating, so a chunk written twice or at the wrong offset shows up:
    /// offset 10000 starts at 23, not 7. A shorter result is a prefix of a longer one.
    /// </summary>
    private static byte[] Bytes(int count) => [.. Enumerable.Range(0, count).Select(i => (byte)(i * 31 + 7))];

    [Fact]
    public void CopyFile_copies_in_chunks_and_replaces_a_read_only_target()
    {
        // 25000 bytes in chunks of 10000 make two full chunks and a last one of 5000, which covers
        // the partial read at the end.
        var source = Temp("a.bin", Bytes(25000));
        var target = Temp("b.bin", [1, 2, 3]);
        File.SetAttributes(target, FileAttributes.ReadOnly);

        Assert.True(FileHelper.CopyFile(source, target, 10000));

        Assert.Equal(Bytes(25000), File.ReadAllBytes(target));
        Assert.False(File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly));
    }

    /// <summary>
    /// Each expected value is a chunk's start offset divided by the length: 25 bytes in tens start
    /// at 0, 10 and 20, giving 0, 0.4 and 0.8. A final 1 is not reported, even when the chunks
    /// divide the length evenly as in 20 by 10, so a caller can't take 1 as the sign of completion.
    /// </summary>
    [Theory]
    [InlineData(25, 10, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(25, 25, new[] { 0f })]
    [InlineData(20, 10, new[] { 0f, 0.5f })]
    public void The_chunked_writer_writes_every_byte_once_and_reports_the_fraction_after_each_chunk(int length, int chunk, float[] reports)
    {
        // The old content is longer than each length under test, so a writer that failed to
        // truncate would leave nines at the end.
        var target = Temp("w/out.bin", [9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9]);
        var seen = new List<float>();

        RunToEnd(FileHelper.WriteFile(Bytes(length), chunk, target, seen.Add));

        Assert.Equal(Bytes(length), File.ReadAllBytes(target));
        Assert.Equal(reports, seen);
    }

    [Fact]
    public void The_whole_file_writer_replaces_the_file_and_creates_its_folder_and_reports_failure()
    {
        var target = Path.Combine(_root, "new/deep/file.bin");

        Assert.True(FileHelper.WriteFile(Bytes(5), target));
        // Writing three bytes over five proves replacement: without truncation the last two old
        // bytes would remain.
        Assert.True(FileHelper.WriteFile(Bytes(3), target));
        Assert.Equal(Bytes(3), File.ReadAllBytes(target));
        // This path is the folder made by the first call, so the file can't be opened; the failure
        // comes back as false and not as an exception.
        Assert.False(FileHelper.WriteFile(Bytes(3), Path.Combine(_root, "new")));
    }

    [Fact]
    public void CopyToDataPath_copies_a_packaged_file_into_the_data_directory()
    {
        // The same relative name is used on both sides, below the package folder for reading and
        // below the data directory for writing.
        Temp("package/Bundles/Linux/ui/a.ab", Bytes(3000));

        RunToEnd(FileHelper.CopyToDataPath("Bundles/Linux/ui/a.ab"));

        Assert.Equal(Bytes(3000), File.ReadAllBytes(Path.Combine(_engine.DataDirectory, "Bundles/Linux/ui/a.ab")));
    }

    [Fact]
    public void CopyToDataPath_of_a_missing_file_logs_the_read_error_and_writes_nothing()
    {
        RunToEnd(FileHelper.CopyToDataPath("Bundles/Linux/none.ab"));

        Assert.NotEmpty(_log.Messages(LogType.Error));
        Assert.False(File.Exists(Path.Combine(_engine.DataDirectory, "Bundles/Linux/none.ab")));
    }

    [Fact]
    public void CopyToDataPath_refuses_a_name_that_leaves_the_data_directory()
    {
        Temp("package/x.txt", [1]);

        // One folder down and two up ends one level above the data directory. The sequence still
        // runs to its end, with the refusal only logged.
        RunToEnd(FileHelper.CopyToDataPath("Bundles/../../x.txt"));

        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("refused a file name", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_tried_three_more_times_after_pauses_and_then_given_up()
    {
        Temp("package/a.ab", [1, 2]);
        // A folder where the file should go makes every write fail.
        Directory.CreateDirectory(Path.Combine(_engine.DataDirectory, "a.ab"));

        RunToEnd(FileHelper.CopyToDataPath("a.ab"));

        // One first attempt plus three retries makes four. Single also requires that the final
        // message is logged just once, not once per attempt.
        Assert.Single(_log.Messages(LogType.Error), m => m.Contains("gave up writing", StringComparison.Ordinal) && m.Contains("after 4 attempts", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_once_succeeds_on_the_retry_after_the_pause()
    {
        Temp("package/a.ab", [1, 2]);
        var blocker = Path.Combine(_engine.DataDirectory, "a.ab");
        Directory.CreateDirectory(blocker);
        var fiber = MResourceModule.Instance.StartFiber(FileHelper.CopyToDataPath("a.ab"));
        // Stops at the first logged error, which puts the test inside the pause between the failed
        // write and its retry.
        Assert.True(_engine.StepUntil(() => _log.Messages(LogType.Error).Any()), "the first write never failed");

        // Clearing the obstacle during the pause lets the next attempt create a file at the very
        // same path.
        Directory.Delete(blocker);
        Assert.True(_engine.StepUntil(() => fiber.IsDone));

        Assert.Equal([1, 2], File.ReadAllBytes(blocker));
        Assert.DoesNotContain(_log.Messages(LogType.Error), m => m.Contains("gave up", StringComparison.Ordinal));
    }

    [Fact]
    public void File_checks_and_digests()
    {
        var file = Temp("d/abc.txt", "abc"u8.ToArray());
        const string Md5 = "900150983cd24fb0d6963f7d28e17f72";

        // The upper-case digest must match although the computed one is lower case, so the
        // comparison ignores case.
        Assert.True(FileHelper.IsFileValid(file, Md5.ToUpperInvariant()));
        Assert.False(FileHelper.IsFileValid(file, "00000000000000000000000000000000"));
        Assert.False(FileHelper.IsFileValid(file + ".missing", Md5));
        Assert.Equal(Md5, FileHelper.GetMD5HashFromFile(file));
        // Throws accepts only the exact type, so a FileNotFoundException passing through unwrapped
        // would fail here. For the same missing file IsFileValid returns false, GetFileMD5 an
        // empty string and ReadFile null.
        Assert.StartsWith("GetMD5HashFromFile() fail,error:", Assert.Throws<IOException>(() => FileHelper.GetMD5HashFromFile(file + ".missing")).Message, StringComparison.Ordinal);
        Assert.Equal(Md5, MD5Util.GetFileMD5(file));
        Assert.Equal(string.Empty, MD5Util.GetFileMD5(file + ".missing"));
        Assert.Equal(Md5, MD5Util.GetMD5Hash("abc"));
        Assert.True(MD5Util.VerfyMd5Hash("abc", Md5.ToUpperInvariant()));
        Assert.Equal(3d, FileHelper.GetFileSize(file));
        Assert.Equal("abc"u8.ToArray(), FileHelper.ReadFile(file));
        Assert.Null(FileHelper.ReadFile(file + ".missing"));
    }

    [Fact]
    public void Listings_and_sizes_cover_the_whole_tree_own_files_first()
    {
        Temp("tree/a.txt", Bytes(10));
        Temp("tree/sub/b.txt", Bytes(20));
        Temp("tree/sub/deeper/c.txt", Bytes(30));
        var tree = Path.Combine(_root, "tree");

        Assert.Equal(60UL, FileHelper.GetDirectorySize(tree));
        // A missing folder counts as size 0, whereas listing it below throws.
        Assert.Equal(0UL, FileHelper.GetDirectorySize(Path.Combine(_root, "none")));
        // The order is part of the contract: a folder's own files come before those of its
        // subfolders.
        Assert.Equal(["a.txt", "b.txt", "c.txt"], FileHelper.GetAllFileInDirectory(tree).Select(Path.GetFileName));
        Assert.Equal(3, FileHelper.GetAllFies(tree).Count);
        var missing = Assert.Throws<FileNotFoundException>(() => FileHelper.GetAllFies(Path.Combine(_root, "none")));
        Assert.Equal("目录:" + Path.Combine(_root, "none") + "没有找到!", missing.Message);
    }

    [Fact]
    public void Off_Android_the_user_files_root_is_the_persistent_data_path()
    {
        Assert.False(FileHelper.IsExternalStorage());
        Assert.Equal(MResourceModule.GetAppDataPath(), FileHelper.GetRootPath());
    }

    [Fact]
    public void A_screenshot_the_backend_cannot_read_back_writes_no_file_but_still_calls_back()
    {
        var called = false;
        var target = Path.Combine(_root, "shot.jpg");

        var fiber = FileHelper.StartScreenCapture(target, () => called = true);
        // The callback has to run even though the capture fails, or a caller waiting for it would
        // hang.
        Assert.True(_engine.StepUntil(() => fiber.IsDone));

        Assert.True(called);
        Assert.False(File.Exists(target));
        Assert.Contains(_log.Messages(LogType.Error), m => m.Contains("ReadPixels", StringComparison.Ordinal));
    }
}
