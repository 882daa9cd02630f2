/*
 * Pins down the command line the desktop program accepts: the values read from valid arguments,
 * the defaults when an option is absent, and the message for each kind of mistake. Every test
 * calls OptionParser.TryParse directly, so no window or server is started.
 */
using Desktop.CommandLine;

namespace Desktop.Tests.CommandLine;

public class OptionParserTests
{
    /// <summary>
    /// Each row holds the arguments, then the expected headless flag, frame limit, width, height
    /// and server. The rows mix the two ways to give a value, "--frames 5" and "--frames=30", and
    /// show that the X in a size may be upper case. An IPv6 host keeps its brackets.
    /// </summary>
    public static TheoryData<string[], bool, int?, int, int, string?> Accepted => new()
    {
        { [], false, null, 1280, 720, null },
        { ["--headless", "--frames", "5"], true, 5, 1280, 720, null },
        { ["--frames=30", "--windowed", "640x360"], false, 30, 640, 360, null },
        { ["--windowed=800X600"], false, null, 800, 600, null },
        { ["--server", "play.example.org:7000"], false, null, 1280, 720, "play.example.org:7000" },
        { ["--server=[::1]:7001"], false, null, 1280, 720, "[::1]:7001" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_the_options_of_a_valid_command_line(string[] args, bool headless, int? frames, int width, int height, string? server)
    {
        // The parser's own message is passed to the assertion, so a failing row says why it was
        // refused.
        Assert.True(OptionParser.TryParse(args, out var options, out var error), error);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.FrameLimit);
        Assert.Equal((width, height), (options.Width, options.Height));
        // Compared as text, so the parsed endpoint must also print back in the form it was typed.
        Assert.Equal(server, options.Server?.ToString());
    }

    [Fact]
    public void Reads_the_update_demo_switch()
    {
        Assert.True(OptionParser.TryParse(["--update-demo", "--headless"], out var options, out _));
        Assert.True(options.UpdateDemo);
        // An empty command line is valid and leaves the switch off.
        Assert.True(OptionParser.TryParse([], out var plain, out _));
        Assert.False(plain.UpdateDemo);
    }

    [Fact]
    public void Makes_paths_absolute()
    {
        // The upper-case extension shows that the .png check ignores case. Relative paths are
        // resolved against the current directory.
        Assert.True(OptionParser.TryParse(["--screenshot", "shot.PNG", "--data-dir", "data"], out var options, out _));
        Assert.Equal(Path.GetFullPath("shot.PNG"), options.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("data"), options.DataDirectory);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Asks_for_help(string option)
    {
        // Help counts as a successful parse; the caller has to look at ShowHelp.
        Assert.True(OptionParser.TryParse([option], out var options, out _));
        Assert.True(options.ShowHelp);
    }

    /// <summary>
    /// Some rows mark a boundary. "--frames --headless" must not swallow the next option as its
    /// value, while "-3" is taken as a value and then refused as a number. 999999999999 does not
    /// fit an int, and 65536 is one above the highest port. The last two rows hold options that are
    /// valid alone but not together.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "extra" }, "unexpected argument 'extra'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames: expected a whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames: expected a whole number")]
    [InlineData(new[] { "--frames", "1e3" }, "--frames: expected a whole number")]
    [InlineData(new[] { "--frames", "999999999999" }, "--frames: expected a whole number")]
    [InlineData(new[] { "--frames=2", "--frames=3" }, "--frames is given more than once")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--windowed", "1280" }, "--windowed: expected WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "0x720" }, "--windowed: expected WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "20000x720" }, "--windowed: expected WIDTHxHEIGHT")]
    [InlineData(new[] { "--windowed", "12 80x720" }, "--windowed: expected WIDTHxHEIGHT")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot: expected a file name ending in .png")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir: expected a folder path")]
    [InlineData(new[] { "--server", "host" }, "--server: expected HOST:PORT")]
    [InlineData(new[] { "--server", "host:0" }, "--server: expected HOST:PORT")]
    [InlineData(new[] { "--server", "host:65536" }, "--server: expected HOST:PORT")]
    [InlineData(new[] { "--server", ":7000" }, "--server: expected HOST:PORT")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--update-demo", "--server", "host:7000" }, "--update-demo is served by the embedded server")]
    public void Refuses_a_bad_command_line_with_a_message(string[] args, string message)
    {
        Assert.False(OptionParser.TryParse(args, out var options, out var error));
        // A refusal gives no half-filled options, so callers cannot go on with them by mistake.
        Assert.Null(options);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
