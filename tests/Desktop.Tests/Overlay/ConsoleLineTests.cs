/*
 * Checks how log messages become the console's text lines, with ConsoleLine.Tail splitting them,
 * adding the time and keeping the last few.
 */
using Desktop.Overlay;
using Engine.Diagnostics;

namespace Desktop.Tests.Overlay;

public class ConsoleLineTests
{
    /// <summary>
    /// A fixed time whose parts are single digits, so the expected 09:08:07 also proves the zero
    /// padding.
    /// </summary>
    private static readonly DateTime _at = new(2024, 5, 1, 9, 8, 7, DateTimeKind.Local);

    private static LogLine Line(LogType type, string message) => new(_at, type, message);

    [Fact]
    public void Shows_the_newest_lines_oldest_first_with_their_time_and_channel()
    {
        LogLine[] messages = [Line(LogType.Log, "one"), Line(LogType.Warning, "two"), Line(LogType.Error, "three")];

        var lines = ConsoleLine.Tail(messages, 2);

        Assert.Equal<ConsoleLine>([new(LogType.Warning, "09:08:07 two"), new(LogType.Error, "09:08:07 three")], lines);
    }

    [Fact]
    public void A_message_of_several_lines_keeps_its_channel_and_only_its_last_lines_fit()
    {
        LogLine[] messages = [Line(LogType.Log, "before"), Line(LogType.Exception, "first\r\nsecond\nthird")];

        var all = ConsoleLine.Tail(messages, 10);
        var tail = ConsoleLine.Tail(messages, 2);

        // Both \r\n and \n end a line. Only a message's first line has the time; the others are
        // indented nine spaces, the width of "09:08:07 ". The limit counts lines after splitting,
        // so a limit of 2 drops even the line with the time.
        Assert.Equal(["09:08:07 before", "09:08:07 first", "         second", "         third"], all.Select(l => l.Text));
        Assert.Equal([LogType.Log, LogType.Exception, LogType.Exception, LogType.Exception], all.Select(l => l.Type));
        Assert.Equal(["         second", "         third"], tail.Select(l => l.Text));
    }

    [Fact]
    public void An_empty_log_shows_nothing() => Assert.Empty(ConsoleLine.Tail([], ConsoleOverlay.ShownLines));
}
