using Frame.Game.Utility;
using ICSharpCode.SharpZipLib.Zip;

namespace Mirel.Lib;

/// <summary>
/// Single named entries of a zip archive, the archive being created on first use with a ".Mirel"
/// note entry; text entries are stored in the default encoding (<see cref="TextUtility.DefaultEncoding"/>).
/// Each call opens the archive, makes at most one update and closes it, also when it fails.
/// </summary>
public static class MZipTool
{
    public const string NoteEntryName = ".Mirel";

    public const string NoteText = "Archive created by Mirel.Lib.MZipTool.";

    /// <summary>The archive at <paramref name="filePath"/>, opened; a missing one is created with its note entry. The caller closes it.</summary>
    public static ZipFile CreateReadZipFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        if (File.Exists(filePath))
        {
            return new ZipFile(filePath);
        }
        var zip = ZipFile.Create(filePath);
        try
        {
            zip.BeginUpdate();
            zip.Add(new StringDataSource(NoteText), NoteEntryName);
            zip.CommitUpdate();
            return zip;
        }
        catch (Exception)
        {
            zip.Close();
            throw;
        }
    }

    /// <summary>Adds the entry with the text, replacing an entry of that name, in one committed update.</summary>
    public static void SetZipFile(string zipPath, string fileName, string content)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(content);
        using var zip = CreateReadZipFile(zipPath);
        zip.BeginUpdate();
        zip.Add(new StringDataSource(content), fileName);
        zip.CommitUpdate();
    }

    /// <summary>The entry's bytes, or null when the archive has no such entry.</summary>
    /// <exception cref="OverflowException">The entry is larger than the 32-bit signed range.</exception>
    public static byte[]? GetFileBytesFromZip(string zipPath, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        using var zip = CreateReadZipFile(zipPath);
        var entry = zip.GetEntry(fileName);
        if (entry is null)
        {
            return null;
        }
        var bytes = new byte[checked((int)entry.Size)];
        using var input = zip.GetInputStream(entry);
        input.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// The entry decoded in the default encoding that <see cref="SetZipFile"/> writes
    /// (<see cref="TextUtility.DefaultEncoding"/>), or null when the archive has no such entry.
    /// </summary>
    public static string? GetFileContentFromZip(string zipPath, string fileName)
    {
        var bytes = GetFileBytesFromZip(zipPath, fileName);
        return bytes is null ? null : TextUtility.DefaultEncoding.GetString(bytes);
    }
}
