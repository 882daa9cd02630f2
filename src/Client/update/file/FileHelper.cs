using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Engine.Diagnostics;
using Engine.Fibers;
using Engine.IO;
using Mirel;
using WebRequest = Engine.Web.WebRequest;

namespace BrackelCode;

/// <summary>
/// Static file operations of the resource update and the scripts: copies from the app package
/// into the data directory, whole and chunked writes, MD5 texts, listings and sizes (this file);
/// zip packing and unpacking (FileHelper.Zip.cs); the user-files root and screenshots
/// (FileHelper.Device.cs). Main thread; the step sequences are started on a host component.
/// A write that fails inside a sequence is tried again after each pause, at most
/// <see cref="WriteRetries"/> times, and then the sequence ends with the error logged.
/// </summary>
public static partial class FileHelper
{
    /// <summary>How often a failed write inside a step sequence is tried again.</summary>
    public const int WriteRetries = 3;

    /// <summary>Seconds between the attempts to write a copied file.</summary>
    private const float CopyRetryPause = 0.1f;

    /// <summary>Largest file <see cref="ReadFile"/> reads, in bytes.</summary>
    public const long MaxReadBytes = MResourceModule.MaxReadBytes;

    /// <summary>
    /// Step sequence: copies the packaged file <paramref name="name"/> (relative to the resource
    /// root) into the data directory. A name that would leave the data directory is refused; a
    /// file the package cannot give is logged and nothing is written.
    /// </summary>
    public static IEnumerator CopyToDataPath(string name)
    {
        var target = ContainedPath.Resolve(MResourceModule.DocumentResourcesPathWithoutFileProtocol, name);
        if (target is null)
        {
            Log.Error("FileHelper.CopyToDataPath refused a file name that leaves the data directory: {0}", name);
            yield break;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        using var reader = WebRequest.Get(MResourceModule.ProductPathWithProtocol + name);
        yield return reader;
        if (reader.error is not null)
        {
            EngineLog.LogError(reader.error);
            yield break;
        }
        var bytes = reader.bytes;
        yield return WriteRetrying(() => WriteFile(bytes, target), CopyRetryPause, target, new StrongBox<bool>());
    }

    /// <summary>
    /// <see cref="CopyToDataPath"/> done within the calling frame where it can be: the packaged file is
    /// read and written at once. Null when the copy has ended (also when the name was refused);
    /// otherwise the step sequence that finishes it, for a packaged file that cannot be read directly
    /// (the stepwise copy reads and reports it) or a write to try again after a pause.
    /// </summary>
    public static IEnumerator? CopyToDataPathNow(string name)
    {
        var target = ContainedPath.Resolve(MResourceModule.DocumentResourcesPathWithoutFileProtocol, name);
        if (target is null)
        {
            Log.Error("FileHelper.CopyToDataPath refused a file name that leaves the data directory: {0}", name);
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = MResourceModule.LoadSyncFromStreamingAssets(name);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return CopyToDataPath(name);
        }
        return WriteFile(bytes, target) ? null : RetryAfterPause(bytes, target);
    }

    /// <summary>Replaces the file with <paramref name="pReadByte"/>, creating its folder; false after logging the error.</summary>
    public static bool WriteFile(byte[] pReadByte, string fileName)
    {
        ArgumentNullException.ThrowIfNull(pReadByte);
        try
        {
            CreateFolderOf(fileName);
            File.Delete(fileName);
            using var stream = new FileStream(fileName, FileMode.OpenOrCreate, FileAccess.Write);
            stream.Write(pReadByte, 0, pReadByte.Length);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>Writes <paramref name="writeFileLenght"/> bytes from <paramref name="writeFilePs"/> to the open stream; false after logging the error.</summary>
    public static bool WriteFile(byte[] pReadByte, int writeFilePs, int writeFileLenght, Stream pFileStream)
    {
        ArgumentNullException.ThrowIfNull(pFileStream);
        try
        {
            pFileStream.Write(pReadByte, writeFilePs, writeFileLenght);
            return true;
        }
        catch (Exception e) when (IsFileError(e) || e is ArgumentException)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Step sequence: replaces the file with <paramref name="pReadByte"/>, written in chunks of
    /// <paramref name="writeLength"/> bytes (one slice when that covers everything); after chunk i
    /// reports i × <paramref name="writeLength"/> / length to <paramref name="backProgress"/>.
    /// </summary>
    public static IEnumerator WriteFile(byte[] pReadByte, int writeLength, string fileName, Action<float>? backProgress)
    {
        ArgumentNullException.ThrowIfNull(pReadByte);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(writeLength);
        FileStream stream;
        try
        {
            CreateFolderOf(fileName);
            File.Delete(fileName);
            stream = new FileStream(fileName, FileMode.OpenOrCreate, FileAccess.Write);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error(e.Message);
            yield break;
        }
        using (stream)
        {
            var written = new StrongBox<bool>();
            if (writeLength >= pReadByte.Length)
            {
                backProgress?.Invoke(0f);
                yield return WriteRetrying(() => WriteSliceAt(pReadByte, 0, pReadByte.Length, stream), 0.25f, fileName, written);
                yield break;
            }
            for (var i = 0; (long)i * writeLength < pReadByte.Length; i++)
            {
                var start = i * writeLength;
                var count = Math.Min(writeLength, pReadByte.Length - start);
                yield return WriteRetrying(() => WriteSliceAt(pReadByte, start, count, stream), 0.25f, fileName, written);
                if (!written.Value)
                {
                    yield break;
                }
                backProgress?.Invoke((float)((double)start / pReadByte.Length));
            }
        }
    }

    /// <summary>Replaces <paramref name="toPath"/> (a read-only one too) by a copy of <paramref name="fromPath"/>, in chunks of <paramref name="eachReadLength"/> bytes. Errors are raised.</summary>
    public static bool CopyFile(string fromPath, string toPath, int eachReadLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(eachReadLength);
        if (File.Exists(toPath))
        {
            if (File.GetAttributes(toPath).HasFlag(FileAttributes.ReadOnly))
            {
                File.SetAttributes(toPath, FileAttributes.Normal);
            }
            File.Delete(toPath);
        }
        using var from = new FileStream(fromPath, FileMode.Open, FileAccess.Read);
        using var to = new FileStream(toPath, FileMode.Append, FileAccess.Write);
        var length = from.Length;
        var buffer = new byte[Math.Min(eachReadLength, Math.Max(length, 1))];
        while (length - from.Position >= eachReadLength)
        {
            from.ReadExactly(buffer, 0, eachReadLength);
            to.Write(buffer, 0, eachReadLength);
        }
        var rest = (int)(length - from.Position);
        from.ReadExactly(buffer, 0, rest);
        to.Write(buffer, 0, rest);
        to.Flush();
        return true;
    }

    /// <summary>The file's bytes; null when it does not exist, cannot be read or is larger than <see cref="MaxReadBytes"/>.</summary>
    public static byte[]? ReadFile(string filePath) => BoundedFile.TryReadAll(filePath, MaxReadBytes);

    public static bool IsExists(string fileName) => File.Exists(fileName);

    /// <summary>Whether the file exists and its MD5 text is <paramref name="md5"/>, ignoring letter case.</summary>
    public static bool IsFileValid(string path, string md5)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            return string.Equals(GetMD5HashFromFile(path), md5, StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>The file's MD5 text; any failure is raised as an <see cref="IOException"/> "GetMD5HashFromFile() fail,error:" + the reason.</summary>
    [SuppressMessage("Security", "CA5351", Justification = "MD5 is what the resource configuration records; integrity rests on the set's signature.")]
    public static string GetMD5HashFromFile(string fileName)
    {
        try
        {
            using var stream = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (IsFileError(e) || e is ArgumentException)
        {
            throw new IOException("GetMD5HashFromFile() fail,error:" + e.Message, e);
        }
    }

    public static double GetFileSize(string sFileFullName) => new FileInfo(sFileFullName).Length;

    /// <summary>The total length of every file below <paramref name="dirPath"/>; 0 when it does not exist.</summary>
    public static ulong GetDirectorySize(string dirPath)
    {
        if (!Directory.Exists(dirPath))
        {
            return 0;
        }
        var directory = new DirectoryInfo(dirPath);
        var size = directory.GetFiles().Aggregate(0UL, (sum, file) => sum + (ulong)file.Length);
        return directory.GetDirectories().Aggregate(size, (sum, sub) => sum + GetDirectorySize(sub.FullName));
    }

    /// <summary>Every file below <paramref name="dir"/>: its own first, then those of each subdirectory in turn.</summary>
    public static List<string> GetAllFileInDirectory(string dir)
    {
        var files = new List<string>(Directory.GetFiles(dir));
        foreach (var sub in Directory.GetDirectories(dir))
        {
            files.AddRange(GetAllFileInDirectory(sub));
        }
        return files;
    }

    /// <summary>Full path → last-write time of every file below <paramref name="dir"/>; raises <see cref="FileNotFoundException"/> "目录:…没有找到!" when it does not exist.</summary>
    public static Dictionary<string, DateTime> GetAllFies(string dir)
    {
        var directory = new DirectoryInfo(dir);
        if (!directory.Exists)
        {
            throw new FileNotFoundException("目录:" + directory.FullName + "没有找到!");
        }
        var files = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        AddFiles(directory, files);
        return files;
    }

    private static void AddFiles(DirectoryInfo directory, Dictionary<string, DateTime> files)
    {
        foreach (var file in directory.GetFiles())
        {
            files[file.FullName] = file.LastWriteTime;
        }
        foreach (var sub in directory.GetDirectories())
        {
            AddFiles(sub, files);
        }
    }

    /// <summary>The writes of a copied file after its first attempt failed: a pause, then <see cref="WriteRetrying"/>.</summary>
    private static IEnumerator RetryAfterPause(byte[] bytes, string target)
    {
        yield return new WaitForSeconds(CopyRetryPause);
        yield return WriteRetrying(() => WriteFile(bytes, target), CopyRetryPause, target, new StrongBox<bool>());
    }

    /// <summary>Runs <paramref name="write"/>; after a failure waits <paramref name="pause"/> seconds and tries again, at most <see cref="WriteRetries"/> times.</summary>
    private static IEnumerator WriteRetrying(Func<bool> write, float pause, string fileName, StrongBox<bool> written)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (write())
            {
                written.Value = true;
                yield break;
            }
            if (attempt == WriteRetries)
            {
                Log.Error("FileHelper gave up writing {0} after {1} attempts", fileName, attempt + 1);
                written.Value = false;
                yield break;
            }
            yield return new WaitForSeconds(pause);
        }
    }

    private static bool WriteSliceAt(byte[] bytes, int start, int count, FileStream stream)
    {
        try
        {
            stream.Position = start;
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
            return false;
        }
        return WriteFile(bytes, start, count, stream);
    }

    private static void CreateFolderOf(string fileName)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(fileName));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
