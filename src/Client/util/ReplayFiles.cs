using System.Text;
using System.Text.RegularExpressions;
using Engine.IO;

namespace Mirel;

/// <summary>
/// The replay files of the game's scripts: text files in the folder "replays" of the data folder,
/// named by the scripts (letters, digits, '-' and '_', ending ".mjr"), each at most
/// <see cref="MaxBytes"/> long. What a file says is the scripts' to check. Main thread.
/// </summary>
public static partial class ReplayFiles
{
    public const string FolderName = "replays";

    public const int MaxBytes = 64 * 1024;

    /// <summary>How many names <see cref="List"/> gives at most.</summary>
    public const int MaxListed = 100;

    /// <summary>Writes <paramref name="text"/> as file <paramref name="name"/>, replacing one of that name.</summary>
    /// <exception cref="ArgumentException">The name is not a replay file's, or the text is longer than <see cref="MaxBytes"/>.</exception>
    public static void Save(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var path = PathOf(name);
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            throw new ArgumentException($"A replay file holds at most {MaxBytes} bytes.", nameof(text));
        }
        Directory.CreateDirectory(Folder);
        BoundedFile.WriteAtomically(path, text);
    }

    /// <summary>The text of file <paramref name="name"/>; null when there is no such file.</summary>
    /// <exception cref="ArgumentException">The name is not a replay file's.</exception>
    /// <exception cref="InvalidDataException">The file is longer than <see cref="MaxBytes"/> or cannot be read.</exception>
    public static string? Load(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            return null;
        }
        return BoundedFile.TryReadText(path, MaxBytes)
            ?? throw new InvalidDataException($"The replay file {name} is longer than {MaxBytes} bytes or cannot be read.");
    }

    /// <summary>The names of the replay files, the newest first, at most <see cref="MaxListed"/>.</summary>
    public static string[] List() => Directory.Exists(Folder)
        ? [.. new DirectoryInfo(Folder).EnumerateFiles("*.mjr")
            .Where(f => ValidName().IsMatch(f.Name))
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .Take(MaxListed)
            .Select(f => f.Name)]
        : [];

    private static string Folder => Path.Combine(MResourceModule.GetAppDataPath(), FolderName);

    private static string PathOf(string name) => name is not null && ValidName().IsMatch(name)
        ? Path.Combine(Folder, name)
        : throw new ArgumentException($"'{name}' is not a replay file's name (letters, digits, '-' and '_', ending .mjr).", nameof(name));

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.mjr$")]
    private static partial Regex ValidName();
}
