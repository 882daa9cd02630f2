/*
 * Reads the settings, runs the server until shutdown and turns the outcome into an exit code. A
 * normal shutdown gives 0, rejected settings and argument or I/O errors give 2, and database or
 * other state errors give 1.
 */
using System.Data.Common;
using Server.Hosting;

namespace Server;

/// <summary>The standalone server: <c>dotnet run --project src/Server -- [--data DIR] [--files DIR] [--login-port N] ...</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Declared outside because reading and running have separate try blocks: an
        // InvalidOperationException means a bad setting (2) in the first, but a failed server (1)
        // in the second.
        ServerOptions options;
        IConfiguration configuration;
        try
        {
            (options, configuration) = CommandLine.Read(args);
        }
        catch (InvalidOperationException e)
        {
            await Console.Error.WriteLineAsync("Invalid setting: " + e.Message).ConfigureAwait(false);
            return 2;
        }
        try
        {
            // Disposal happens on leaving the try block, so errors thrown while stopping also
            // reach the handlers below.
            await using var host = await ServerHost.StartAsync(
                options,
                logging => logging.AddConfiguration(configuration.GetSection("Logging")).AddSimpleConsole(console => console.SingleLine = true),
                ownsProcess: true).ConfigureAwait(false);
            await host.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            await Console.Error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 2;
        }
        catch (DbException e)
        {
            await Console.Error.WriteLineAsync("The account database could not be opened: " + e.Message).ConfigureAwait(false);
            return 1;
        }
        catch (InvalidOperationException e)
        {
            // A database from a newer server, among others: the message says which.
            await Console.Error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 1;
        }
    }
}
