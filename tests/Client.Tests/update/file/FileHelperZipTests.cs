/*
 * Packs and unpacks real archives through FileHelper's zip functions in a temporary folder. Normal
 * archives come from FileHelper itself, while RawArchive writes entry names unchanged to produce
 * ones that try to leave the target. The three unpackers signal failure differently:
 * GZipDecompress returns false, UncompressFile throws, and the stepwise version calls an error
 * callback from a fiber that the test engine must step. Entries reads an archive back to check
 * names, sizes and checksums.
 */
using BrackelCode;
using ICSharpCode.SharpZipLib.Zip;
using Mirel;

namespace Client.Tests.Update.Files;

public sealed class FileHelperZipTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("filehelper-zip-").FullName;
    private readonly TestEngine _engine = new();

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private string At(string relative) => Path.Combine(_root, relative);

    private string Write(string relative, string text)
    {
        var path = At(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>An archive with the given raw entry names, as a hostile or foreign packer might write them.</summary>
    private string RawArchive(params string[] names)
    {
        var archive = At("raw.zip");
        // Without the package's own cleaning, which would drop a leading "/" before it is written.
        using var zip = new ZipOutputStream(File.Create(archive)) { NameTransform = null };
        // Each entry's text contains its own raw name, so a test can tell which entry produced an
        // extracted file.
        foreach (var name in names)
        {
            zip.PutNextEntry(new ZipEntry(name));
            var bytes = System.Text.Encoding.UTF8.GetBytes("content of " + name);
            zip.Write(bytes, 0, bytes.Length);
        }
        // The using declaration disposes the zip stream on the way out, which writes the central
        // directory, so the caller receives a finished archive.
        return archive;
    }

    private static List<ZipEntry> Entries(string archive)
    {
        using var zip = new ZipFile(archive);
        // Copied into a list because the archive is closed on return and can't be enumerated
        // afterwards.
        return [.. zip.Cast<ZipEntry>()];
    }

    /// <summary>
    /// Level 0 must store the data as it is; the lowest and highest compressing levels must both
    /// deflate.
    /// </summary>
    [Theory]
    [InlineData(0, CompressionMethod.Stored)]
    [InlineData(1, CompressionMethod.Deflated)]
    [InlineData(9, CompressionMethod.Deflated)]
    public void One_file_is_packed_under_its_own_name_at_the_level_asked_and_unpacks_to_the_same_bytes(int level, CompressionMethod method)
    {
        var file = Write("in/sub/data.txt", string.Concat(Enumerable.Repeat("mahjong ", 500)));
        // Zip's basic timestamps count in steps of two seconds, so an even second avoids a
        // rounding difference.
        var written = new DateTime(2021, 5, 6, 7, 8, 10, DateTimeKind.Local);
        File.SetLastWriteTime(file, written);
        var archive = At("one.zip");

        FileHelper.GZipCompressFile(file, archive, level, deleteFile: true);

        var entry = Assert.Single(Entries(archive));
        Assert.Equal("data.txt", entry.Name);
        Assert.Equal(method, entry.CompressionMethod);
        Assert.True(entry.DateTime <= written);
        Assert.False(File.Exists(file));
        // The source is already deleted, so the bytes compared below can only come from the
        // archive.
        Assert.True(FileHelper.UncompressFile(archive, At("out")));
        Assert.Equal(string.Concat(Enumerable.Repeat("mahjong ", 500)), File.ReadAllText(At("out/data.txt")));
    }

    [Fact]
    public void A_list_is_packed_by_file_name_or_by_map_key_skipping_files_that_cannot_be_opened()
    {
        var a = Write("l/a.txt", "A");
        var b = Write("l/b.txt", "B");

        // The missing third path is skipped without spoiling the archive. Sources are kept here
        // because the next call packs them again.
        FileHelper.GZipCompressFileList([a, b, At("l/none.txt")], At("list.zip"), 6, deleteFile: false);
        // The key becomes the entry name, folder included, and the value is the file to read.
        FileHelper.GZipCompressFileList(new Dictionary<string, string> { ["x/first.txt"] = a, ["second.txt"] = b }, At("map.zip"), 6, deleteFile: true);

        Assert.Equal(["a.txt", "b.txt"], Entries(At("list.zip")).Select(e => e.Name));
        Assert.Equal(["x/first.txt", "second.txt"], Entries(At("map.zip")).Select(e => e.Name));
        Assert.False(File.Exists(a));
    }

    [Fact]
    public void A_directory_is_packed_with_the_folder_cut_off_its_names_and_with_sizes_and_checksums()
    {
        // The zip package drops the leading "/" the cut leaves when the folder has no trailing separator.
        Write("dir/a.txt", "alpha");
        Write("dir/s/b.txt", "beta!");

        // The folder must survive this call, since the second one packs it again with a trailing
        // separator and then deletes it. Both spellings must give the same entry names.
        FileHelper.GZipCompressDirectory(At("dir"), At("dir.zip"), 5, deleteDir: false);
        FileHelper.GZipCompressDirectory(At("dir") + "/", At("dir2.zip"), 5, deleteDir: true);

        // Sorted so that the checks don't depend on the order in which the file system lists
        // files; it also makes entries[0] a.txt for the checksum below.
        var entries = Entries(At("dir.zip")).OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        Assert.Equal(["a.txt", "s/b.txt"], entries.Select(e => e.Name));
        Assert.Equal([5L, 5L], entries.Select(e => e.Size));
        var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
        crc.Update("alpha"u8.ToArray());
        Assert.Equal(crc.Value, entries[0].Crc);
        Assert.Equal(["a.txt", "s/b.txt"], Entries(At("dir2.zip")).Select(e => e.Name).Order(StringComparer.Ordinal));
        Assert.False(Directory.Exists(At("dir")));
        Assert.True(FileHelper.GZipDecompress(At("dir.zip"), At("back")));
        Assert.Equal("beta!", File.ReadAllText(At("back/s/b.txt")));
    }

    [Fact]
    public void An_entry_named_with_a_backslash_lands_in_its_subfolder()
    {
        var archive = RawArchive("a\\b.txt");

        // The backslash has to act as a separator on every platform; on Linux it would otherwise
        // be an ordinary character in a file name.
        Assert.True(FileHelper.GZipDecompress(archive, At("t")));

        Assert.Equal("content of a\\b.txt", File.ReadAllText(At("t/a/b.txt")));
    }

    /// <summary>
    /// Covers a plain climb, a climb hidden behind a real folder name, a drive path, mixed
    /// separators and names rooted with either slash. The mixed one, ok/..\..\evil.txt, climbs out
    /// only when backslashes count as separators.
    /// </summary>
    public static TheoryData<string> LeavingNames => new() { "../evil.txt", "ok/../../evil.txt", "C:/evil.txt", "ok/..\\..\\evil.txt", "/evil.txt", "\\evil.txt" };

    [Theory]
    [MemberData(nameof(LeavingNames))]
    public void Every_unpacker_refuses_an_entry_that_would_leave_the_target_folder(string name)
    {
        // The harmless entry comes first so the test can show that extraction got as far as the
        // bad one.
        var archive = RawArchive("fine.txt", name);
        // Two levels deep, so ../evil.txt would land in target/evil.txt, still inside the test's
        // own root where it can be checked for.
        var target = At("target/inner");
        Directory.CreateDirectory(target);
        var errors = new List<string>();

        Assert.False(FileHelper.GZipDecompress(archive, target));
        Assert.Throws<InvalidDataException>(() => FileHelper.UncompressFile(archive, target));
        var fiber = MResourceModule.Instance.StartFiber(FileHelper.UncompressFileStepwise(archive, target, null, errors.Add));
        Assert.True(_engine.StepUntil(() => fiber.IsDone));

        Assert.Contains("Refused zip entry", Assert.Single(errors), StringComparison.Ordinal);
        Assert.False(File.Exists(At("target/evil.txt")));
        Assert.False(File.Exists(At("evil.txt")));
        Assert.False(File.Exists(Path.Combine(target, "evil.txt")));
        // Entries unpacked before the refusal stay on disk; nothing is rolled back.
        Assert.True(File.Exists(Path.Combine(target, "fine.txt")));
    }

    /// <summary>
    /// The size is either declared before the data is written or left for the zip writer to work
    /// out, and the limit must hold in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_unpacker_refuses_an_oversized_entry_and_leaves_no_part_of_it(bool sizeInHeader)
    {
        var archive = At("big.zip");
        using (var zip = new ZipOutputStream(File.Create(archive)))
        {
            zip.PutNextEntry(new ZipEntry("fine.txt"));
            zip.Write("fine"u8);
            var entry = new ZipEntry("big.bin");
            if (sizeInHeader)
            {
                entry.Size = 64 * 1024;
            }
            zip.PutNextEntry(entry);
            zip.Write(new byte[64 * 1024]);
        }
        var target = At("unpacked");
        var errors = new List<string>();
        // Lowered to 16384 bytes so that a 65536-byte entry is too large while the four bytes of
        // fine.txt pass. The limit is static, so it affects every unpacker in the process until it
        // is restored.
        FileHelper.EntryLimit = 16 * 1024;
        try
        {
            Assert.False(FileHelper.GZipDecompress(archive, target));
            // Checked after each unpacker because they share one target folder; a leftover would
            // otherwise be blamed on the wrong one.
            Assert.False(File.Exists(Path.Combine(target, "big.bin")));
            Assert.Throws<InvalidDataException>(() => FileHelper.UncompressFile(archive, target));
            Assert.False(File.Exists(Path.Combine(target, "big.bin")));
            var fiber = MResourceModule.Instance.StartFiber(FileHelper.UncompressFileStepwise(archive, target, null, errors.Add));
            Assert.True(_engine.StepUntil(() => fiber.IsDone));
        }
        finally
        {
            // Restored even when an assertion throws, or later tests would run with the small
            // limit.
            FileHelper.EntryLimit = FileHelper.MaxEntryBytes;
        }

        Assert.Contains("larger than 16384 bytes", Assert.Single(errors), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(target, "big.bin")));
        Assert.True(File.Exists(Path.Combine(target, "fine.txt")));
    }

    [Fact]
    public void The_stepwise_unpacker_does_one_entry_per_frame_and_reports_done_of_total()
    {
        // The folder entry d/ counts as one of the four, so progress measures entries and not
        // files.
        var archive = RawArchive("a.txt", "d/", "d/b.txt", "c.txt");
        var reports = new List<(long Done, long Total)>();

        var fiber = MResourceModule.Instance.StartFiber(FileHelper.UncompressFileStepwise(archive, At("s"), (d, t) => reports.Add((d, t)), null));
        // Starting the fiber already runs it to its first pause, so the opening report of 0 of 4
        // arrives before any engine step.
        Assert.Equal([(0L, 4L)], reports);
        _engine.Step();
        // One step adds exactly one report. Four entries therefore end with five reports, counting
        // the opening one.
        Assert.Equal(2, reports.Count);
        Assert.True(_engine.StepUntil(() => fiber.IsDone));

        Assert.Equal([(0L, 4L), (1L, 4L), (2L, 4L), (3L, 4L), (4L, 4L)], reports);
        Assert.Equal("content of d/b.txt", File.ReadAllText(At("s/d/b.txt")));
    }

    [Fact]
    public void An_unreadable_archive_reports_through_the_error_callback()
    {
        var bogus = Write("bogus.zip", "not a zip at all");
        var errors = new List<string>();

        // This variant starts the fiber itself and returns it, so the test only has to step the
        // engine.
        var fiber = FileHelper.StartUncompressFileBy(bogus, At("x"), null, errors.Add);
        Assert.True(_engine.StepUntil(() => fiber.IsDone));

        Assert.NotEmpty(errors);
        Assert.False(FileHelper.GZipDecompress(At("none.zip"), At("x")));
    }
}
