/*
 * Drives GameEventStream through the configuration file and then looks at the disk and the log. A
 * test first calls Configure, which writes the setting and reloads the configuration, then appends
 * events, and finally compares files, the returned flag and the captured errors. Captures are
 * opened after the last Configure, so they hold what the stream itself logs and not what loading
 * does. FilesAround gives the before and after pictures for the cases in which nothing may be
 * written.
 */
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.App;

/// <summary>
/// The table's event stream on a real data folder: the file it writes is named by the setting
/// and must be a plain name inside that folder; each event is one bounded line; anything else is
/// refused with its reason in the log and writes nothing.
/// </summary>
public sealed class GameEventStreamTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// The kept configuration came from this test's file, so it is loaded again once the engine is
    /// disposed; the capture takes whatever that reload logs.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        using var quiet = new LogCapture();
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }

    /// <summary>
    /// With null the section is still written but holds another key, so the test sees a missing
    /// setting and not a missing section.
    /// </summary>
    private void Configure(string? streamName)
    {
        Directory.CreateDirectory(_engine.DataDirectory);
        File.WriteAllText(Path.Combine(_engine.DataDirectory, "AppConfigs.ini"),
            streamName is null ? "[Mirel.Game]\nScreenshots = 0\n" : $"[Mirel.Game]\nEventStream = {streamName}\n");
        // Forces a reload, since the configuration read earlier is kept and the new file would go
        // unnoticed.
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }

    /// <summary>
    /// Where a stream named <paramref name="name"/> could have gone, each with its length (-1 when
    /// absent): every file of the data folder but the configuration, and the path the name leads to.
    /// </summary>
    private Dictionary<string, long> FilesAround(string name)
    {
        // The target path is added by hand because "../escaped.jsonl" leads out of the folder and
        // a rooted name replaces it altogether in Path.Combine. Distinct is needed as a file
        // inside the folder can come up twice, and ToDictionary throws on duplicate keys.
        var files = Directory.EnumerateFiles(_engine.DataDirectory, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "AppConfigs.ini")
            .Append(Path.GetFullPath(Path.Combine(_engine.DataDirectory, name)))
            .Distinct();
        // Using -1 for an absent file keeps it apart from an empty one of length 0, so even
        // creating a file shows up as a change.
        return files.ToDictionary(f => f, f => File.Exists(f) ? new FileInfo(f).Length : -1);
    }

    /// <summary>
    /// Accepted names need no extension and may hold dots, hyphens and underscores, or start with
    /// an underscore.
    /// </summary>
    [Theory]
    [InlineData("table-events.jsonl")]
    [InlineData("events")]
    [InlineData("a.b-c_d")]
    [InlineData("_x")]
    public void A_plain_name_gets_each_event_as_one_line_in_the_data_folder(string name)
    {
        Configure(name);

        Assert.True(GameEventStream.Append("{\"event\":\"seated\"}"));
        Assert.True(GameEventStream.Append("{\"event\":\"draw\"}"));

        Assert.Equal(Path.Combine(_engine.DataDirectory, name), GameEventStream.PathOfStream());
        Assert.Equal(["{\"event\":\"seated\"}", "{\"event\":\"draw\"}"], File.ReadAllLines(Path.Combine(_engine.DataDirectory, name)));
    }

    /// <summary>
    /// The cases cover parent and subfolder paths with either slash, a rooted path, a leading dot,
    /// a space and characters outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("../escaped.jsonl")]
    [InlineData("sub/events.jsonl")]
    [InlineData("sub\\events.jsonl")]
    [InlineData("/tmp/events.jsonl")]
    [InlineData(".hidden")]
    [InlineData("..")]
    [InlineData("events jsonl")]
    [InlineData("事件.jsonl")]
    public void A_name_that_is_not_a_plain_one_is_refused_with_its_reason_and_nothing_is_written(string name)
    {
        Configure(name);
        var before = FilesAround(name);
        using var log = new LogCapture();

        Assert.False(GameEventStream.Append("{\"event\":\"seated\"}"));

        Assert.Null(GameEventStream.PathOfStream());
        // Reason and offending name must stand in the same message, so that a reader of the log
        // can find the setting to change.
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("plain file name", StringComparison.Ordinal) && m.Contains(name, StringComparison.Ordinal));
        Assert.Equal(before, FilesAround(name));
    }

    /// <summary>
    /// The bound is inclusive: 64 characters give a path, 65 give none and exactly one error.
    /// </summary>
    [Fact]
    public void A_name_longer_than_sixty_four_characters_is_refused()
    {
        Configure(new string('e', 64));
        Assert.NotNull(GameEventStream.PathOfStream());

        Configure(new string('e', 65));
        using var log = new LogCapture();
        Assert.False(GameEventStream.Append("{}"));
        Assert.Single(log.Messages(LogType.Error));
    }

    /// <summary>
    /// MaxLineLength itself is still accepted; one character more is refused.
    /// </summary>
    [Theory]
    [InlineData(GameEventStream.MaxLineLength, true)]
    [InlineData(GameEventStream.MaxLineLength + 1, false)]
    public void An_event_is_kept_up_to_the_line_bound_and_refused_beyond_it(int length, bool kept)
    {
        Configure("events");
        using var log = new LogCapture();
        var line = new string('x', length);

        Assert.Equal(kept, GameEventStream.Append(line));
        // A refused event must not stop the stream, so a normal one has to go through right after
        // it.
        Assert.True(GameEventStream.Append("after"));

        var path = Path.Combine(_engine.DataDirectory, "events");
        Assert.Equal(kept ? [line, "after"] : ["after"], File.ReadAllLines(path));
        Assert.Equal(kept ? 0 : 1, log.Messages(LogType.Error).Count());
    }

    /// <summary>
    /// A lone line feed and a trailing carriage return count as line breaks too, not only a break
    /// between two events.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}\n{\"b\":2}")]
    [InlineData("{\"a\":1}\r")]
    [InlineData("\n")]
    public void An_event_of_more_than_one_line_is_refused_so_no_line_of_the_stream_is_broken(string line)
    {
        Configure("events");
        using var log = new LogCapture();

        Assert.False(GameEventStream.Append(line));

        // The refusal comes before the file is created, so not even an empty stream is left
        // behind.
        Assert.False(File.Exists(Path.Combine(_engine.DataDirectory, "events")));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("one line", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing setting means the stream is off: Append returns false as for a bad name, but
    /// without an error.
    /// </summary>
    [Fact]
    public void Without_the_setting_nothing_is_written_and_nothing_is_logged()
    {
        Configure(null);
        var before = FilesAround("events");
        using var log = new LogCapture();

        Assert.False(GameEventStream.Enabled);
        Assert.False(GameEventStream.Append("{}"));

        Assert.Empty(log.Messages(LogType.Error));
        Assert.Equal(before, FilesAround("events"));
    }
}
