/*
 * Parses the arguments and picks the exit code: unreadable ones give 2, a help request 0, and
 * otherwise the host's run decides.
 */
using Desktop.CommandLine;

namespace Desktop;

internal static class Program
{
    /// <summary>Exit code of a command line that could not be read.</summary>
    private const int UsageError = 2;

    private static async Task<int> Main(string[] args)
    {
        if (!OptionParser.TryParse(args, out var options, out var error))
        {
            // Standard error keeps this out of piped output, unlike help that was asked for.
            Console.Error.WriteLine($"{DesktopHost.Title}: {error}");
            Console.Error.WriteLine(OptionParser.Usage);
            return UsageError;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(OptionParser.Usage);
            return 0;
        }
        return await DesktopHost.RunAsync(options).ConfigureAwait(false);
    }
}
