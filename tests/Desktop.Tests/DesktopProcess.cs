/*
 * Runs the built game as a child process for tests and hands back its exit code and both output
 * streams. The path of the game's DLL is looked up once, when the class is first used, by climbing
 * from the test's own folder to the solution file. Each run then passes that path to dotnet,
 * directly or through xvfb-run, and waits under a time limit.
 */
using System.Diagnostics;
using System.Reflection;

namespace Desktop.Tests;

/// <summary>Starts the built executable (src/Desktop's output of this configuration) and collects what it printed.</summary>
internal static class DesktopProcess
{
    /// <summary>Generous: a run takes seconds; only a hung one reaches this.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static string ExecutablePath { get; } = FindExecutable();

    /// <summary>Runs the game with <paramref name="args"/>, under a virtual X server when <paramref name="withDisplay"/>; kills it on time-out.</summary>
    public static async Task<Result> RunAsync(IEnumerable<string> args, bool withDisplay)
    {
        var start = new ProcessStartInfo
        {
            FileName = withDisplay ? "xvfb-run" : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withDisplay)
        {
            // The options of xvfb-run must precede the command it runs; -a picks a free display
            // number, and the whole "-screen …" text is one argument, the value of -s.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }
        start.ArgumentList.Add(ExecutablePath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The game may be a grandchild under xvfb-run, so the whole tree is killed; that also
            // closes the pipes, letting the read of stderr end.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"'{string.Join(' ', start.ArgumentList)}' did not end within {Timeout.TotalSeconds} s and was killed.\n{await stderr}");
        }
        return new Result(process.ExitCode, await stdout, await stderr);
    }

    private static string FindExecutable()
    {
        // Tests built as Release look in bin/Release; without the attribute, Debug is assumed.
        var configuration = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mahjong.slnx")))
            {
                var path = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", "Mahjong.dll");
                return File.Exists(path) ? path : throw new FileNotFoundException("The desktop executable has not been built.", path);
            }
        }
        throw new DirectoryNotFoundException($"No Mahjong.slnx above {AppContext.BaseDirectory}.");
    }

    internal sealed record Result(int ExitCode, string StandardOutput, string StandardError);
}
