/*
 * Runs the command line tool: "keygen" goes to KeygenCommand, anything else through OptionParser
 * to ResourceSetBuilder, with results on standard output, errors on standard error and the outcome
 * as exit code.
 */
using ResPack.Build;
using ResPack.CommandLine;

namespace ResPack;

internal static class Program
{
    /// <summary>0: the set was built; 1: the content has a fault (reported); 2: the command line is wrong.</summary>
    private static int Main(string[] args)
    {
        // Must come before the parser, which knows only "build" and would report "keygen" as an
        // unknown command.
        if (args.Length > 0 && args[0] == "keygen")
        {
            return KeygenCommand.Run(args, Console.Out, Console.Error);
        }
        var options = OptionParser.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"ResPack: {error}");
            Console.Error.WriteLine(OptionParser.Usage);
            return 2;
        }
        // An unusable signing key surfaces as CryptographicException, hence the second catch.
        try
        {
            var result = ResourceSetBuilder.Build(options);
            Console.Out.WriteLine(result.Summary(options));
            return 0;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"ResPack: {e.Message}");
            return 1;
        }
        catch (System.Security.Cryptography.CryptographicException e)
        {
            Console.Error.WriteLine($"ResPack: {e.Message}");
            return 1;
        }
    }
}
