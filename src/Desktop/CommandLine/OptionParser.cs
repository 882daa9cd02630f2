/*
 * Turns the argument list into a DesktopOptions by looking each name up in a table whose entries
 * know how to apply their own option. TryParse walks the arguments once, passing the immutable
 * options record from entry to entry, so each accepted option yields a new copy. The first problem
 * ends the parse with a one-line error and null options. Rules that involve two options are
 * checked after the walk, when the order in which they were given no longer matters.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Desktop.CommandLine;

/// <summary>
/// Reads the executable's options. Each option appears at most once; a value follows its option
/// as the next argument or after "=" (<c>--frames 30</c>, <c>--frames=30</c>).
/// </summary>
internal static class OptionParser
{
    public const int MaxFrames = 100_000_000;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Written by hand, apart from the option table: a new option has to be added to both, and the
    /// default size shown here has to follow the constants in DesktopOptions.
    /// </summary>
    public const string Usage = """
        Usage: Mahjong [options]
          --windowed WxH      window size in pixels (default 1280x720)
          --headless          run on a virtual screen, without a window
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG file (needs a window)
          --data-dir DIR      writable data folder (default: the user's data folder)
          --server HOST:PORT  play on this game server instead of the embedded one
          --update-demo       the embedded file server offers the demo update (resource set 1.0.0.1)
          --autoplay          the game plays by itself: guest login, quick match, every turn
          --help              show this text
        """;

    /// <summary>
    /// Keyed by the full option name, case-sensitively. Apply returns a changed copy, or null to
    /// reject the value, and TryParse then builds the message from Expected. NumberStyles.None
    /// admits digits only, so "+30", "-1" and "1,000" are all refused as frame counts. Paths are
    /// made absolute here, against the folder that is current during parsing.
    /// </summary>
    private static readonly Dictionary<string, Option> _options = new(StringComparer.Ordinal)
    {
        ["--headless"] = new(null, (o, _) => o with { Headless = true }),
        ["--help"] = new(null, (o, _) => o with { ShowHelp = true }),
        ["--update-demo"] = new(null, (o, _) => o with { UpdateDemo = true }),
        ["--autoplay"] = new(null, (o, _) => o with { AutoPlay = true }),
        ["--frames"] = new("N", (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxFrames
            ? o with { FrameLimit = n }
            : null, $"a whole number from 1 to {MaxFrames}"),
        ["--screenshot"] = new("FILE", (o, v) => v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && IsPath(v)
            ? o with { ScreenshotPath = Path.GetFullPath(v) }
            : null, "a file name ending in .png"),
        ["--data-dir"] = new("DIR", (o, v) => IsPath(v) ? o with { DataDirectory = Path.GetFullPath(v) } : null, "a folder path"),
        ["--windowed"] = new("WxH", (o, v) => TryParseSize(v, out var w, out var h) ? o with { Width = w, Height = h, SizeGiven = true } : null,
            $"WIDTHxHEIGHT, each from 1 to {MaxWindowSide}"),
        ["--server"] = new("HOST:PORT", (o, v) => ServerAddress.TryParse(v, out var server) ? o with { Server = server } : null,
            "HOST:PORT with a port from 1 to 65535"),
    };

    /// <summary>Reads <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong, in one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out DesktopOptions? options, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = null;
        var result = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Splits at the first "=", so "--data-dir=a=b" gives the value "a=b". An argument that
            // starts with "=" is kept whole and ends up reported as unexpected.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals > 0 ? arg[..equals] : arg;
            var inlineValue = equals > 0 ? arg[(equals + 1)..] : null;
            // Renamed before the lookup and the duplicate check, so "-h --help" counts as the same
            // option given twice.
            if (name == "-h")
            {
                name = "--help";
            }
            if (!_options.TryGetValue(name, out var option))
            {
                error = name.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }
            string value;
            if (option.ValueName is null)
            {
                // Tests for null rather than empty, so a bare "--headless=" is refused too.
                if (inlineValue is not null)
                {
                    error = $"{name} takes no value";
                    return false;
                }
                value = string.Empty;
            }
            else if (inlineValue is not null)
            {
                // May be empty, as in "--frames="; the entry's own check then rejects it.
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Advancing i keeps the value from being read as an option on the next pass. A
                // next argument starting with "--" is not taken, so "--frames --headless" reports
                // a missing value, while "--frames -5" gets as far as the range check. A value
                // that does begin with "--" can be given after "=".
                value = args[++i];
            }
            else
            {
                error = $"{name} needs a value: {name} {option.ValueName}";
                return false;
            }
            var applied = option.Apply(result, value);
            if (applied is null)
            {
                error = $"{name}: expected {option.Expected}, got '{value}'";
                return false;
            }
            result = applied;
        }
        // Checked even when --help is among the options.
        if (result.Headless && result.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window and cannot be used with --headless";
            return false;
        }
        if (result.UpdateDemo && result.Server is not null)
        {
            error = "--update-demo is served by the embedded server and cannot be used with --server";
            return false;
        }
        options = result;
        error = null;
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both outputs need a value before the short-circuiting chain below, which may stop before
        // either parse. For "1280x720" x is 4, leaving "1280" and "720"; "x720" fails on x > 0,
        // and "1x2x3" fails because "2x3" is not a number.
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxWindowSide
            && height is >= 1 and <= MaxWindowSide;
    }

    private static bool IsPath(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            return false;
        }
        // GetFullPath serves only as a syntax test here, its exceptions meaning "no"; the path
        // does not have to exist.
        try
        {
            _ = Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <param name="ValueName">Placeholder of the value in messages, or null for a flag.</param>
    /// <param name="Apply">The options with this one applied, or null when the value is not acceptable.</param>
    /// <param name="Expected">What an acceptable value looks like, for the error message.</param>
    private sealed record Option(string? ValueName, Func<DesktopOptions, string, DesktopOptions?> Apply, string Expected = "");
}
