/*
 * Starts a server node as a child process, follows its output and ends it abruptly on request. The
 * constructor picks the ports, launches the process and begins reading; from then on Keep stores
 * the lines and watches for the one that tells the node is up. WaitStartedAsync must be awaited
 * before connecting, since the constructor returns while the node is still starting.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Server.Tests;

namespace Integration.Tests.Server.Cluster;

/// <summary>
/// One cluster node as its own process (the Server.dll beside these tests) on free loopback ports,
/// its output kept for the test to read; killed by its process id (SIGKILL), like a machine lost.
/// </summary>
public sealed class NodeProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled from the output callbacks while the test reads it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    /// <summary>
    /// Continuations run elsewhere, so code awaiting the start does not run inside the output
    /// callback and hold up reading.
    /// </summary>
    private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public NodeProcess(string name, string folder, string redis, string database, IReadOnlyDictionary<string, string> settings)
    {
        Name = name;
        // Chosen before the launch, because the node gets its ports as arguments and the test
        // connects to the same numbers.
        LoginPort = LoopbackPorts.Free();
        LobbyPort = LoopbackPorts.Free();
        GamePort = LoopbackPorts.Free();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        // Double underscores in the variable name stand for the section separator of .NET
        // configuration.
        start.Environment["MAHJONG_Server__Storage__ConnectionString"] = database;
        // A copy, since the fixture passes the same settings to all nodes. The indexers replace an
        // equal key instead of throwing, so the values set here win.
        var arguments = new Dictionary<string, string>(settings, StringComparer.Ordinal)
        {
            ["--cluster"] = name,
            ["--redis"] = redis,
            ["--silo-port"] = Port(LoopbackPorts.Free()),
            ["--gateway-port"] = Port(LoopbackPorts.Free()),
            ["--store"] = "PostgreSql",
            ["--data"] = Path.Combine(folder, name),
            ["--login-port"] = Port(LoginPort),
            ["--lobby-port"] = Port(LobbyPort),
            ["--game-port"] = Port(GamePort),
            ["--files-port"] = Port(LoopbackPorts.Free()),
            ["--Server:AesKey"] = ServerFixture.AesKey,
            ["--Server:AesIV"] = ServerFixture.AesIV,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        foreach (var (key, value) in arguments)
        {
            // Key and value are separate arguments, so paths with spaces need no quoting.
            start.ArgumentList.Add(key);
            start.ArgumentList.Add(value);
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException($"node {name} did not start");
        // The handlers are attached before reading begins, so no early line is missed. Both
        // streams are read, as a full pipe would block the node.
        _process.OutputDataReceived += (_, line) => Keep(line.Data);
        _process.ErrorDataReceived += (_, line) => Keep(line.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }

    public int LoginPort { get; }

    public int LobbyPort { get; }

    public int GamePort { get; }

    public bool IsAlive => !_process.HasExited;

    public IEnumerable<string> Lines => _lines;

    /// <summary>Completes when the node's endpoints listen; fails with its output when it exits first or takes too long.</summary>
    public async Task WaitStartedAsync()
    {
        var exited = _process.WaitForExitAsync();
        // Three outcomes race: the start line, an early exit and 90 seconds passing. Either of the
        // last two throws with up to 30 of the latest lines, which usually hold the cause.
        var first = await Task.WhenAny(_started.Task, exited, Task.Delay(TimeSpan.FromSeconds(90)));
        if (first != _started.Task)
        {
            throw new InvalidOperationException($"Node {Name} did not start:\n" + string.Join('\n', _lines.TakeLast(30)));
        }
    }

    /// <summary>Ends the process at once, as a crash would (SIGKILL).</summary>
    public void Kill()
    {
        // The check lets Dispose follow an earlier Kill without harm. Waiting for the exit means
        // IsAlive is false once this returns and the redirected output has been read to its end.
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);

    private void Keep(string? line)
    {
        // Null marks the end of a stream, not an empty line.
        if (line is null)
        {
            return;
        }
        _lines.Enqueue(line);
        if (line.Contains("Application started", StringComparison.Ordinal))
        {
            // The Try form tolerates the text appearing again, where SetResult would throw in the
            // callback.
            _started.TrySetResult();
        }
    }
}
