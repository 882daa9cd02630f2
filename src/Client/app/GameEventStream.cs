using System.Text.RegularExpressions;
using Engine.Platform;

namespace Mirel;

/// <summary>
/// The table's structured event stream: one line of JSON per event the game's scripts emit,
/// appended to the file that setting <c>[Mirel.Game] EventStream</c> names in the data directory
/// (a plain file name: 1–64 letters, digits, '_', '-' or '.', not starting with '.'). Without the
/// setting nothing is written. Whole-game tests read it instead of the wording of log lines.
/// Main thread.
/// </summary>
public static partial class GameEventStream
{
    public const int MaxLineLength = 16384;

    /// <summary>Whether a stream file is configured.</summary>
    public static bool Enabled => FileName().Length > 0;

    /// <summary>The file the stream goes to, or null when none is configured or the name is not a plain one.</summary>
    public static string? PathOfStream()
    {
        var name = FileName();
        return name.Length > 0 && SafeName().IsMatch(name) ? Path.Combine(Application.persistentDataPath, name) : null;
    }

    /// <summary>
    /// Appends <paramref name="line"/> (one line, at most <see cref="MaxLineLength"/> characters)
    /// to the stream; false, with the reason in the log, for anything else or a name that is not
    /// a plain one; false without a word when no stream is configured.
    /// </summary>
    public static bool Append(string line)
    {
        if (!Enabled)
        {
            return false;
        }
        if (line is null || line.Length > MaxLineLength || line.AsSpan().IndexOfAny('\r', '\n') >= 0)
        {
            Log.Error("An event of the table's stream must be one line of at most {0} characters.", MaxLineLength);
            return false;
        }
        var path = PathOfStream();
        if (path is null)
        {
            Log.Error("The event stream needs a plain file name ([Mirel.Game] EventStream), not '{0}'.", FileName());
            return false;
        }
        File.AppendAllText(path, line + "\n");
        return true;
    }

    private static string FileName() => AppEngine.GetConfig("Mirel.Game", "EventStream", false) ?? string.Empty;

    [GeneratedRegex(@"^[A-Za-z0-9_-][A-Za-z0-9_.-]{0,63}$")]
    private static partial Regex SafeName();
}
