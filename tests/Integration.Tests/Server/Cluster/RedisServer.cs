/*
 * Starts a redis-server process for tests and hands out its address once it accepts connections.
 * The constructor picks a port, launches the program in the foreground, drains its output and then
 * blocks in WaitUntilListening, so a constructed object is ready for use. Dispose kills that
 * process and waits for its end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Server.Tests;

namespace Integration.Tests.Server.Cluster;

/// <summary>A private Redis on a free loopback port, keeping nothing on disk, stopped by its process id.</summary>
public sealed class RedisServer : IDisposable
{
    private const string Program = "/usr/bin/redis-server";

    private readonly Process _process;

    public RedisServer()
    {
        if (!File.Exists(Program))
        {
            throw new InvalidOperationException($"{Program} is missing: run scripts/install-deps.sh, which installs Debian's redis-server.");
        }
        Port = LoopbackPorts.Free();
        var start = new ProcessStartInfo(Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The empty value after --save must stay an argument of its own, which ArgumentList
        // ensures. Without daemonizing, the started process is the server itself, so Kill reaches
        // it.
        foreach (var argument in new[] { "--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no" })
        {
            start.ArgumentList.Add(argument);
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start.");
        // Both redirected pipes are read on, or the server could block once one is full.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        WaitUntilListening();
    }

    public int Port { get; }

    public string Address => string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{Port}");

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private void WaitUntilListening()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            try
            {
                using var probe = new TcpClient("127.0.0.1", Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        // The constructor is about to throw, so no caller will hold an object to dispose.
        Dispose();
        throw new InvalidOperationException($"redis-server did not listen on 127.0.0.1:{Port}.");
    }
}
