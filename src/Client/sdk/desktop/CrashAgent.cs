using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.Platform;

namespace Mirel.NativeSide;

/// <summary>
/// The crash-reporting agent of the desktop: each unhandled exception of the process, each
/// exception the engine caught in a callback, and each Lua error of a scripted callback is
/// written with its stack and the log's last lines to "logs/crash-TIME.txt" in the data folder
/// (at most <see cref="MaxReportsPerRun"/> a run, the newest <see cref="MaxKeptReports"/> kept).
/// Attached for one engine run (it detaches when the run quits); writes from any thread.
/// </summary>
internal sealed class CrashAgent
{
    public const string Folder = "logs";
    public const int MaxReportsPerRun = 20;
    public const int MaxKeptReports = 50;
    private const int LogLinesKept = 40;

    private readonly Lock _lock = new();
    private readonly string _folder;
    private readonly string _appId;
    private int _written;
    private bool _attached;

    public CrashAgent(string dataDirectory, string appId)
    {
        _folder = Path.Combine(dataDirectory, Folder);
        _appId = appId;
    }

    public bool IsDebug { get; set; }

    /// <summary>Reports left by earlier runs, oldest first (full paths).</summary>
    public IReadOnlyList<string> ExistingReports() =>
        Directory.Exists(_folder) ? [.. Directory.EnumerateFiles(_folder, "crash-*.txt").Order(StringComparer.Ordinal)] : [];

    public void Attach()
    {
        lock (_lock)
        {
            if (_attached)
            {
                return;
            }
            _attached = true;
        }
        EngineLog.MessageReceivedThreaded += OnLog;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        // The agent belongs to this engine run: it lets go when the run ends.
        Application.quitting += Detach;
    }

    private void Detach()
    {
        EngineLog.MessageReceivedThreaded -= OnLog;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        Application.quitting -= Detach;
        lock (_lock)
        {
            _attached = false;
        }
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (type == LogType.Exception || (type == LogType.Error && message.Contains("Lua error: ", StringComparison.Ordinal)))
        {
            Write(message, stack);
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e) =>
        Write("Unhandled exception: " + (e.ExceptionObject as Exception)?.Message, e.ExceptionObject.ToString() ?? string.Empty);

    private void Write(string message, string stack)
    {
        lock (_lock)
        {
            if (_written >= MaxReportsPerRun)
            {
                return;
            }
            _written++;
            try
            {
                Directory.CreateDirectory(_folder);
                var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
                var path = Path.Combine(_folder, $"crash-{stamp}.txt");
                for (var n = 2; File.Exists(path); n++)
                {
                    path = Path.Combine(_folder, $"crash-{stamp}-{n}.txt");
                }
                File.WriteAllText(path, Report(message, stack));
                Prune();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A report that cannot be written must not raise inside the log stream.
            }
        }
    }

    private string Report(string message, string stack)
    {
        var text = new StringBuilder();
        text.Append("Crash at ").Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(", application ").Append(_appId).Append(IsDebug ? " (debug)" : string.Empty).Append('\n')
            .Append(message.Trim()).Append("\n\n").Append(stack.Trim()).Append("\n\nLast log lines:\n");
        foreach (var line in EngineLog.Recent.Snapshot().TakeLast(LogLinesKept))
        {
            text.Append(line.Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ').Append(line.Type).Append(' ').Append(line.Message.Trim()).Append('\n');
        }
        return text.ToString();
    }

    private void Prune()
    {
        var reports = ExistingReports();
        for (var i = 0; i < reports.Count - MaxKeptReports; i++)
        {
            File.Delete(reports[i]);
        }
    }
}
