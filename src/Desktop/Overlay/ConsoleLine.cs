using System.Globalization;
using Engine.Diagnostics;

namespace Desktop.Overlay;

/// <summary>One line of text as the developer console shows it, with the channel of its message.</summary>
internal readonly record struct ConsoleLine(LogType Type, string Text)
{
    /// <summary>
    /// The last <paramref name="count"/> display lines of <paramref name="messages"/> (oldest
    /// first): each message stamped with its time, a message of several lines shown as several
    /// lines of its channel.
    /// </summary>
    public static ConsoleLine[] Tail(IReadOnlyList<LogLine> messages, int count)
    {
        ArgumentNullException.ThrowIfNull(messages);
        var lines = new List<ConsoleLine>(count);
        for (var m = messages.Count - 1; m >= 0 && lines.Count < count; m--)
        {
            var message = messages[m];
            var parts = message.Message.ReplaceLineEndings("\n").Split('\n');
            var stamp = message.Time.ToString("HH:mm:ss ", CultureInfo.InvariantCulture);
            for (var p = parts.Length - 1; p >= 0 && lines.Count < count; p--)
            {
                var prefix = p == 0 ? stamp : new string(' ', stamp.Length);
                lines.Add(new ConsoleLine(message.Type, prefix + parts[p]));
            }
        }
        lines.Reverse();
        return [.. lines];
    }
}
