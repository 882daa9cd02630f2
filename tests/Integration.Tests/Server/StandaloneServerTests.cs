/*
 * Starts Server.dll in a process of its own while its login port is already taken, and checks how
 * it gives up: by exit code and by a single line on standard error. RunAsync launches the process,
 * drains both output streams and returns only once it has exited. The temporary folder serves as
 * working directory and holds the data path, and is deleted after the test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Integration.Tests.Server;

/// <summary>The standalone server as a process (the Server.dll beside these tests), started and stopped by its id.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("standalone-server-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task A_port_in_use_ends_the_start_with_one_line_naming_it_and_exit_code_2()
    {
        // Port 0 lets the system pick a free port. The listener keeps it until the test ends, so
        // the server is sure to find it taken; the server's other ports are 0 and cannot clash.
        using var occupant = new TcpListener(IPAddress.Loopback, 0);
        occupant.Start();
        var port = ((IPEndPoint)occupant.LocalEndpoint).Port;

        var (exitCode, error) = await RunAsync(
            "--data", Path.Combine(_root, "data"), "--login-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--lobby-port", "0", "--game-port", "0", "--files-port", "0",
            "--Server:AesKey=" + ServerFixture.AesKey, "--Server:AesIV=" + ServerFixture.AesIV);

        Assert.Equal(2, exitCode);
        // Trimming and dropping empty entries removes carriage returns and the final line break,
        // so one message counts as exactly one line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal($"The login endpoint cannot listen on 127.0.0.1:{port}: the port is in use.", line);
    }

    private async Task<(int ExitCode, string StandardError)> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _root,
        };
        // A full path is needed, as the process runs in the temporary folder and not beside the
        // tests.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        // Both reads start before the wait. If a pipe filled up with nobody reading, the server
        // would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            // After the kill, the second wait has no time limit; the output read can then finish
            // and its text goes into the failure message.
            process.Kill();
            await process.WaitForExitAsync();
            Assert.Fail("The server kept running: " + await output);
        }
        await output;
        return (process.ExitCode, await error);
    }
}
