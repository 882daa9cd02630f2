using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Desktop.Tests.Game;

/// <summary>
/// The game executable running while a test drives it: its log (standard error) is read line by
/// line as it comes, so the test can wait for a line, act, and wait for the answer. Every wait is
/// bounded; a run still going when disposed is killed.
/// </summary>
internal sealed class LiveGame : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly TaskCompletionSource _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private LiveGame(Process process)
    {
        _process = process;
    }

    /// <summary>Starts the game with <paramref name="args"/> on the X display <paramref name="display"/>.</summary>
    public static LiveGame Start(IEnumerable<string> args, string display)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(DesktopProcess.ExecutablePath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        var process = new Process { StartInfo = start };
        var game = new LiveGame(process);
        process.ErrorDataReceived += (_, e) => game.Add(e.Data);
        process.OutputDataReceived += (_, _) => { };
        if (!process.Start())
        {
            throw new InvalidOperationException("the game did not start");
        }
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return game;
    }

    /// <summary>Lines read so far; a position in the log for <see cref="WaitForAsync"/>.</summary>
    public int LineCount
    {
        get
        {
            lock (_lines)
            {
                return _lines.Count;
            }
        }
    }

    public string Log
    {
        get
        {
            lock (_lines)
            {
                return string.Join('\n', _lines);
            }
        }
    }

    /// <summary>The last line so far that matches, or null.</summary>
    public Match? Last(Regex pattern)
    {
        lock (_lines)
        {
            for (var i = _lines.Count - 1; i >= 0; i--)
            {
                var m = pattern.Match(_lines[i]);
                if (m.Success)
                {
                    return m;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The first line from position <paramref name="from"/> on that matches, with the position after
    /// it; null when none came within <paramref name="within"/> or the log ended.
    /// </summary>
    public async Task<(Match Match, int Next)?> WaitForAsync(Regex pattern, int from, TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        var at = from;
        while (true)
        {
            lock (_lines)
            {
                for (; at < _lines.Count; at++)
                {
                    var m = pattern.Match(_lines[at]);
                    if (m.Success)
                    {
                        return (m, at + 1);
                    }
                }
                if (_closed.Task.IsCompleted)
                {
                    return null;
                }
            }
            try
            {
                await _arrived.WaitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        }
    }

    /// <summary>The exit code once the game ends by itself within <see cref="DesktopProcess.Timeout"/> (killed and failed otherwise).</summary>
    public async Task<int> ExitCodeAsync()
    {
        using var timeout = new CancellationTokenSource(DesktopProcess.Timeout);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {DesktopProcess.Timeout.TotalSeconds} s and was killed.\n{Log}");
        }
        return _process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        await _process.WaitForExitAsync();
        _process.Dispose();
        _arrived.Dispose();
    }

    private void Add(string? line)
    {
        lock (_lines)
        {
            if (line is null)
            {
                _closed.TrySetResult();
            }
            else
            {
                _lines.Add(line);
            }
        }
        _arrived.Release();
    }
}
