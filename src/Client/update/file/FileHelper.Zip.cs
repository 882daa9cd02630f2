using System.Collections;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Mirel;

namespace BrackelCode;

/// <summary>
/// Zip archives (despite the "GZip" names): packing files, lists and directory trees at levels
/// 0–9 (0: stored entries), and three unpackers. Every unpacker refuses an entry that would land
/// outside its target folder (an absolute name, a ".." segment, a drive, a path resolving outside)
/// and an entry longer than <see cref="MaxEntryBytes"/>, leaving nothing of a refused entry behind.
/// </summary>
public static partial class FileHelper
{
    /// <summary>Largest entry an unpacker writes, in bytes.</summary>
    public const long MaxEntryBytes = 1L << 30;

    /// <summary>The limit the unpackers apply: <see cref="MaxEntryBytes"/>, lowered by tests that would not write a gigabyte.</summary>
    internal static long EntryLimit { get; set; } = MaxEntryBytes;

    private const int ZipBufferSize = 2048;

    /// <summary>Packs one file under its own name, dated the earlier of its creation and last write; <paramref name="deleteFile"/> deletes it afterwards. Errors are raised once the archive is closed.</summary>
    public static void GZipCompressFile(string file, string GzipFileName, int CompressionLevel, bool deleteFile)
    {
        using (var zip = OpenZipOutput(GzipFileName, CompressionLevel))
        {
            using var source = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
            PutEntry(zip, Path.GetFileName(file), EarliestTime(file), source, CompressionLevel);
        }
        if (deleteFile)
        {
            File.Delete(file);
        }
    }

    /// <summary>Packs each file under its own name; a file that cannot be opened is skipped.</summary>
    public static void GZipCompressFileList(IEnumerable<string> fileNames, string GzipFileName, int CompressionLevel, bool deleteFile)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        PackList(fileNames.Select(f => (Path.GetFileName(f), f)), GzipFileName, CompressionLevel, deleteFile);
    }

    /// <summary>Packs each file of the map under its key; a file that cannot be opened is skipped.</summary>
    public static void GZipCompressFileList(IDictionary<string, string> fileNames, string GzipFileName, int CompressionLevel, bool deleteFile)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        PackList(fileNames.Select(p => (p.Key, p.Value)), GzipFileName, CompressionLevel, deleteFile);
    }

    /// <summary>
    /// Packs every file below <paramref name="dirPath"/> under its full path with the leading
    /// <paramref name="dirPath"/> cut off, dated its last write, with its size and CRC-32;
    /// <paramref name="deleteDir"/> deletes the tree afterwards.
    /// </summary>
    public static void GZipCompressDirectory(string dirPath, string GzipFileName, int CompressionLevel, bool deleteDir)
    {
        var files = GetAllFies(dirPath);
        var prefix = Path.GetFullPath(dirPath);
        if (Path.EndsInDirectorySeparator(dirPath) && !Path.EndsInDirectorySeparator(prefix))
        {
            prefix += Path.DirectorySeparatorChar;
        }
        using (var zip = OpenZipOutput(GzipFileName, CompressionLevel))
        {
            foreach (var (path, lastWrite) in files)
            {
                var bytes = MResourceModule.ReadAllBytes(path);
                var crc = new Crc32();
                crc.Update(bytes);
                var entry = NewEntry(path[prefix.Length..].Replace('\\', '/'), lastWrite, CompressionLevel);
                entry.Size = bytes.Length;
                entry.Crc = crc.Value;
                zip.PutNextEntry(entry);
                zip.Write(bytes, 0, bytes.Length);
            }
        }
        if (deleteDir)
        {
            Directory.Delete(dirPath, recursive: true);
        }
    }

    /// <summary>Unpacks every entry (backslashes taken as "/") below <paramref name="strDirectory"/>; false after logging the first error.</summary>
    public static bool GZipDecompress(string zipedFile, string strDirectory)
    {
        try
        {
            using var zip = new ZipInputStream(new FileStream(zipedFile, FileMode.Open, FileAccess.Read));
            while (zip.GetNextEntry() is { } entry)
            {
                ExtractEntry(zip, entry, strDirectory);
            }
            return true;
        }
        catch (Exception e) when (IsZipError(e))
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>Unpacks every entry below <paramref name="folderPath"/>; errors are raised once the archive is closed.</summary>
    public static bool UncompressFile(string zipFilePath, string folderPath)
    {
        using var zip = new ZipInputStream(new FileStream(zipFilePath, FileMode.Open, FileAccess.Read));
        while (zip.GetNextEntry() is { } entry)
        {
            ExtractEntry(zip, entry, folderPath);
        }
        return true;
    }

    /// <summary>Starts <see cref="UncompressFileStepwise"/> on the resource module's component.</summary>
    public static Engine.Fibers.Fiber StartUncompressFileBy(string zipFilePath, string folderPath, Action<long, long>? progress, Action<string>? errCallBack) =>
        MResourceModule.Instance.StartFiber(UncompressFileStepwise(zipFilePath, folderPath, progress, errCallBack));

    /// <summary>
    /// Step sequence: unpacks one entry per frame below <paramref name="folderPath"/>, reporting
    /// (entries done, entries in the archive) after each named entry. A failure to count the
    /// entries is reported and unpacking goes on without the callbacks; a failure to extract
    /// (a refused entry among them) is reported and ends the sequence.
    /// </summary>
    public static IEnumerator UncompressFileStepwise(string zipFilePath, string folderPath, Action<long, long>? progress, Action<string>? errCallBack)
    {
        ZipInputStream zip;
        try
        {
            zip = new ZipInputStream(new FileStream(zipFilePath, FileMode.Open, FileAccess.Read));
        }
        catch (Exception e) when (IsZipError(e))
        {
            Fail(e.Message);
            yield break;
        }
        long total = 0;
        long done = 0;
        try
        {
            using var counter = new ZipFile(zipFilePath);
            total = counter.Count;
            progress?.Invoke(0, total);
        }
        catch (Exception e) when (IsZipError(e))
        {
            Fail(e.Message);
        }
        using (zip)
        {
            while (true)
            {
                yield return null;
                string? error = null;
                var more = false;
                try
                {
                    if (zip.GetNextEntry() is { } entry)
                    {
                        more = true;
                        ExtractEntry(zip, entry, folderPath);
                        if (entry.Name.Length > 0)
                        {
                            done++;
                            progress?.Invoke(done, total);
                        }
                    }
                }
                catch (Exception e) when (IsZipError(e))
                {
                    error = e.Message;
                }
                if (error is not null)
                {
                    Fail(error);
                    yield break;
                }
                if (!more)
                {
                    yield break;
                }
            }
        }

        void Fail(string message)
        {
            errCallBack?.Invoke(message);
            Log.Error(message);
            progress = null;
            errCallBack = null;
        }
    }

    private static ZipOutputStream OpenZipOutput(string archive, int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, 9);
        var zip = new ZipOutputStream(new FileStream(archive, FileMode.Create, FileAccess.Write));
        zip.SetLevel(level);
        return zip;
    }

    private static ZipEntry NewEntry(string name, DateTime time, int level) => new(name)
    {
        DateTime = time,
        // Level 0 would still write deflate blocks; a stored entry is what "no compression" means to readers.
        CompressionMethod = level == 0 ? CompressionMethod.Stored : CompressionMethod.Deflated,
    };

    private static void PutEntry(ZipOutputStream zip, string name, DateTime time, Stream source, int level)
    {
        zip.PutNextEntry(NewEntry(name, time, level));
        var buffer = new byte[ZipBufferSize];
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            zip.Write(buffer, 0, read);
        }
    }

    private static void PackList(IEnumerable<(string Entry, string File)> files, string archive, int level, bool deleteFiles)
    {
        var packed = new List<string>();
        using (var zip = OpenZipOutput(archive, level))
        {
            foreach (var (entry, file) in files)
            {
                FileStream source;
                try
                {
                    source = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
                }
                catch (Exception e) when (IsFileError(e))
                {
                    continue;
                }
                using (source)
                {
                    PutEntry(zip, entry, EarliestTime(file), source, level);
                }
                packed.Add(file);
            }
        }
        if (deleteFiles)
        {
            packed.ForEach(File.Delete);
        }
    }

    private static DateTime EarliestTime(string file)
    {
        var created = File.GetCreationTime(file);
        var written = File.GetLastWriteTime(file);
        return created < written ? created : written;
    }

    /// <summary>Writes one entry below <paramref name="folder"/> (a directory entry only makes its folder); raises <see cref="InvalidDataException"/> for a refused entry.</summary>
    private static void ExtractEntry(ZipInputStream zip, ZipEntry entry, string folder)
    {
        var name = entry.Name.Replace('\\', '/');
        if (name.Length == 0)
        {
            return;
        }
        var target = (name[0] == '/' ? null : ContainedPath.Resolve(folder, name.TrimEnd('/')))
            ?? throw new InvalidDataException($"Refused zip entry '{entry.Name}': it would be written outside {folder}");
        if (entry.IsDirectory || name.EndsWith('/'))
        {
            Directory.CreateDirectory(target);
            return;
        }
        if (entry.Size > EntryLimit)
        {
            throw TooLarge(entry);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var complete = false;
        try
        {
            using var output = new FileStream(target, FileMode.Create, FileAccess.Write);
            var buffer = new byte[ZipBufferSize];
            long written = 0;
            int read;
            while ((read = zip.Read(buffer, 0, buffer.Length)) > 0)
            {
                written += read;
                if (written > EntryLimit)
                {
                    throw TooLarge(entry);
                }
                output.Write(buffer, 0, read);
            }
            complete = true;
        }
        finally
        {
            if (!complete)
            {
                File.Delete(target);
            }
        }
    }

    private static InvalidDataException TooLarge(ZipEntry entry) =>
        new($"Refused zip entry '{entry.Name}': larger than {EntryLimit} bytes");

    private static bool IsZipError(Exception e) => IsFileError(e) || e is ZipException or InvalidDataException or ArgumentException;
}
