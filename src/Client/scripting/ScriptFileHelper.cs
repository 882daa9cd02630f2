/*
 * Puts a path check in front of file operations that scripts call. Where a method passes a path
 * through ScriptFileAccess, the check is evaluated as an argument, so FileHelper is entered only
 * after it passes and receives the resolved full path instead of the script's text. Sources need
 * read access and destinations write access, while packers that can delete their input choose
 * through Source. No state is kept here, and a refusal leaves as an UnauthorizedAccessException.
 */
using System.Collections;
using BrackelCode;
using Engine.Fibers;
using Engine.Gui;

namespace Mirel;

/// <summary>
/// <see cref="FileHelper"/> as scripts reach it (under that name): the same operations on paths
/// that <see cref="ScriptFileAccess"/> lets through, each checked before the operation starts.
/// The stream overload of <c>WriteFile</c> is left out: scripts hold no streams. Main thread.
/// </summary>
public static class ScriptFileHelper
{
    public static IEnumerator CopyToDataPath(string name) => FileHelper.CopyToDataPath(name);

    public static bool WriteFile(byte[] pReadByte, string fileName) => FileHelper.WriteFile(pReadByte, ScriptFileAccess.Writable(fileName));

    /// <summary>
    /// Not an iterator itself: the path is checked when this is called, not at the first MoveNext,
    /// so a refusal reaches the caller directly. Adding a yield here would postpone the check.
    /// </summary>
    public static IEnumerator WriteFile(byte[] pReadByte, int writeLength, string fileName, Action<float>? backProgress) =>
        FileHelper.WriteFile(pReadByte, writeLength, ScriptFileAccess.Writable(fileName), backProgress);

    /// <summary>
    /// The two sides differ on purpose: a file may be copied out of the package folder into the
    /// data folder, but not the other way round.
    /// </summary>
    public static bool CopyFile(string fromPath, string toPath, int eachReadLength) =>
        FileHelper.CopyFile(ScriptFileAccess.Readable(fromPath), ScriptFileAccess.Writable(toPath), eachReadLength);

    public static byte[]? ReadFile(string filePath) => FileHelper.ReadFile(ScriptFileAccess.Readable(filePath));

    /// <summary>
    /// A path outside both folders throws rather than giving false, so false can only come from a
    /// path that was let through.
    /// </summary>
    public static bool IsExists(string fileName) => FileHelper.IsExists(ScriptFileAccess.Readable(fileName));

    public static bool IsFileValid(string path, string md5) => FileHelper.IsFileValid(ScriptFileAccess.Readable(path), md5);

    public static string GetMD5HashFromFile(string fileName) => FileHelper.GetMD5HashFromFile(ScriptFileAccess.Readable(fileName));

    public static double GetFileSize(string sFileFullName) => FileHelper.GetFileSize(ScriptFileAccess.Readable(sFileFullName));

    public static ulong GetDirectorySize(string dirPath) => FileHelper.GetDirectorySize(ScriptFileAccess.Readable(dirPath));

    public static List<string> GetAllFileInDirectory(string dir) => FileHelper.GetAllFileInDirectory(ScriptFileAccess.Readable(dir));

    public static Dictionary<string, DateTime> GetAllFies(string dir) => FileHelper.GetAllFies(ScriptFileAccess.Readable(dir));

    public static bool IsExternalStorage() => FileHelper.IsExternalStorage();

    public static string GetRootPath() => FileHelper.GetRootPath();

    /// <summary>
    /// With deleteFile false a file in the package folder can be packed; with true the same file is
    /// refused, because deleting it needs write access.
    /// </summary>
    public static void GZipCompressFile(string file, string GzipFileName, int CompressionLevel, bool deleteFile) =>
        FileHelper.GZipCompressFile(Source(file, deleteFile), ScriptFileAccess.Writable(GzipFileName), CompressionLevel, deleteFile);

    public static void GZipCompressFileList(IEnumerable<string> fileNames, string GzipFileName, int CompressionLevel, bool deleteFile)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        // ToList runs every check now. A lazy Select would run them while the packer enumerates,
        // so a bad third entry could surface after two files were already handled.
        var files = fileNames.Select(file => Source(file, deleteFile)).ToList();
        FileHelper.GZipCompressFileList(files, ScriptFileAccess.Writable(GzipFileName), CompressionLevel, deleteFile);
    }

    public static void GZipCompressFileList(IDictionary<string, string> fileNames, string GzipFileName, int CompressionLevel, bool deleteFile)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        // Keys are carried over unchanged and only the values become checked full paths. The new
        // dictionary is complete before packing starts, so one refused value stops the whole call.
        var files = fileNames.ToDictionary(pair => pair.Key, pair => Source(pair.Value, deleteFile), StringComparer.Ordinal);
        FileHelper.GZipCompressFileList(files, ScriptFileAccess.Writable(GzipFileName), CompressionLevel, deleteFile);
    }

    public static void GZipCompressDirectory(string dirPath, string GzipFileName, int CompressionLevel, bool deleteDir) =>
        FileHelper.GZipCompressDirectory(Source(dirPath, deleteDir), ScriptFileAccess.Writable(GzipFileName), CompressionLevel, deleteDir);

    /// <summary>
    /// The target may be the data folder itself, since the check accepts the root as well as what
    /// lies below it.
    /// </summary>
    public static bool GZipDecompress(string zipedFile, string strDirectory) =>
        FileHelper.GZipDecompress(ScriptFileAccess.Readable(zipedFile), ScriptFileAccess.Writable(strDirectory));

    public static bool UncompressFile(string zipFilePath, string folderPath) =>
        FileHelper.UncompressFile(ScriptFileAccess.Readable(zipFilePath), ScriptFileAccess.Writable(folderPath));

    /// <summary>
    /// A refused path throws from this call before a fiber exists; it is not reported through
    /// errCallBack.
    /// </summary>
    public static Fiber StartUncompressFileBy(string zipFilePath, string folderPath, Action<long, long>? progress, Action<string>? errCallBack) =>
        FileHelper.StartUncompressFileBy(ScriptFileAccess.Readable(zipFilePath), ScriptFileAccess.Writable(folderPath), progress, errCallBack);

    public static IEnumerator UncompressFileStepwise(string zipFilePath, string folderPath, Action<long, long>? progress, Action<string>? errCallBack) =>
        FileHelper.UncompressFileStepwise(ScriptFileAccess.Readable(zipFilePath), ScriptFileAccess.Writable(folderPath), progress, errCallBack);

    public static Fiber StartScreenCapture(string dstPath, Action? callBack) => FileHelper.StartScreenCapture(ScriptFileAccess.Writable(dstPath), callBack);

    public static IEnumerator ScreenCapture(Rect rect, string fileName, Action? callBack) => FileHelper.ScreenCapture(rect, ScriptFileAccess.Writable(fileName), callBack);

    /// <summary>A packer's source: readable, or writable when the packer deletes it afterwards.</summary>
    private static string Source(string path, bool deleted) => deleted ? ScriptFileAccess.Writable(path) : ScriptFileAccess.Readable(path);
}
