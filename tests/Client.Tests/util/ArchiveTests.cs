/*
 * Tests two archive helpers on files in a temporary folder. MLzmaUtil compresses a file in place
 * into an LZMA container, which is decompressed again, handed to the xz tool or damaged on
 * purpose. MZipTool reads and sets text entries in a zip that it creates on first use with a note
 * entry. Write and Noise provide the input files and repeatable random content.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Frame.Game.Utility;
using ICSharpCode.SharpZipLib.Zip;
using Mirel.Lib;

namespace Client.Tests.Util;

public sealed class ArchiveTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("archive-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The cases run from nothing to 300000 bytes of noise, which barely compresses, with highly
    /// repetitive multi-byte text in between.
    /// </summary>
    public static TheoryData<string, byte[]> Contents => new()
    {
        { "empty", [] },
        { "one byte", [42] },
        { "text", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("麻将 mahjong ", 500))) },
        { "noise", Noise(300_000) },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void A_compressed_file_decompresses_to_its_content_byte_for_byte(string what, byte[] content)
    {
        var path = Write(what, content);
        MLzmaUtil.CompressFile(path);
        var container = File.ReadAllBytes(path);
        // The container starts with five property bytes, followed by the uncompressed length as
        // eight little-endian bytes, so the length sits at offset 5.
        Assert.Equal(content.Length, BinaryPrimitives.ReadInt64LittleEndian(container.AsSpan(5)));
        Assert.Equal(content, MLzmaUtil.Decompress(container));
        // The container replaced the source under the same path, and no temporary file is left
        // beside it.
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    [Fact]
    public async Task The_container_is_the_lzma_alone_format_that_xz_decodes()
    {
        var content = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => i + "牌,")));
        var path = Write("for-xz", content);
        MLzmaUtil.CompressFile(path);
        // Needs an xz executable on the search path; without one, Start throws and the test fails.
        using var xz = Process.Start(new ProcessStartInfo("xz", ["--format=lzma", "--decompress", "--stdout", path]) { RedirectStandardOutput = true })!;
        using var decoded = new MemoryStream();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // The output is drained before waiting for the exit. In the other order xz could block on
        // a full pipe and never end.
        await xz.StandardOutput.BaseStream.CopyToAsync(decoded, limit.Token);
        await xz.WaitForExitAsync(limit.Token);
        Assert.Equal(0, xz.ExitCode);
        Assert.Equal(content, decoded.ToArray());
    }

    [Fact]
    public void Compressing_a_missing_file_raises_and_leaves_nothing_behind()
    {
        Assert.Throws<FileNotFoundException>(() => MLzmaUtil.CompressFile(Path.Combine(_folder, "none")));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void Damaged_containers_are_invalid_data()
    {
        var path = Write("damaged", Noise(5000));
        MLzmaUtil.CompressFile(path);
        var container = File.ReadAllBytes(path);

        // The header is intact but half of the file is gone, so the compressed data runs out
        // early.
        var truncated = container[..(container.Length / 2)];
        var longer = (byte[])container.Clone();
        // Claims 6000 bytes where the stream holds 5000.
        BinaryPrimitives.WriteInt64LittleEndian(longer.AsSpan(5), 6000);
        var negative = (byte[])container.Clone();
        // The LZMA format uses -1 for an unknown length, but this reader must reject it.
        BinaryPrimitives.WriteInt64LittleEndian(negative.AsSpan(5), -1);
        var badProperties = (byte[])container.Clone();
        // The first byte packs three LZMA parameters and is valid only up to 224.
        badProperties[0] = 255;

        // Twelve bytes is one short of the 13-byte header.
        foreach (var bytes in new[] { container[..12], truncated, longer, negative, badProperties })
        {
            Assert.Throws<InvalidDataException>(() => MLzmaUtil.Decompress(bytes));
        }
    }

    [Fact]
    public void Reading_from_a_missing_archive_creates_it_with_its_note_and_finds_nothing()
    {
        var zipPath = Path.Combine(_folder, "new.zip");
        // Even a read creates the missing archive; null then means that the entry was not found.
        Assert.Null(MZipTool.GetFileContentFromZip(zipPath, "a.txt"));
        using var zip = new ZipFile(zipPath);
        Assert.Equal([MZipTool.NoteEntryName], zip.Cast<ZipEntry>().Select(e => e.Name));
        Assert.Equal(MZipTool.NoteText, MZipTool.GetFileContentFromZip(zipPath, MZipTool.NoteEntryName));
    }

    [Fact]
    public void Setting_an_entry_twice_leaves_one_entry_with_the_second_text()
    {
        var zipPath = Path.Combine(_folder, "set.zip");
        MZipTool.SetZipFile(zipPath, "a.txt", "first");
        MZipTool.SetZipFile(zipPath, "b.txt", "other");
        // Replaces the first text and leaves b.txt alone. The emoji lies outside the basic plane,
        // so it also tests surrogate pairs in the encoding.
        MZipTool.SetZipFile(zipPath, "a.txt", "第二😀");
        Assert.Equal("第二😀", MZipTool.GetFileContentFromZip(zipPath, "a.txt"));
        Assert.Equal(TextUtility.DefaultEncoding.GetBytes("第二😀"), MZipTool.GetFileBytesFromZip(zipPath, "a.txt"));
        Assert.Equal("other"u8.ToArray(), MZipTool.GetFileBytesFromZip(zipPath, "b.txt"));
        using var zip = new ZipFile(zipPath);
        // Sorted so the storage order doesn't matter; the expected list relies on the note's name
        // sorting before a.txt.
        Assert.Equal([MZipTool.NoteEntryName, "a.txt", "b.txt"], zip.Cast<ZipEntry>().Select(e => e.Name).Order(StringComparer.Ordinal));
    }

    private string Write(string name, byte[] content)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        // The fixed seed yields the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
