using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Mirel;

public static partial class Log
{
    // Process-wide, like the engine log's stream it subscribes to once: the callbacks it calls
    // are the running engine's.
    private static readonly Lock _subscribeLock = new();
    private static bool _hasRegisterLogCallback;

    /// <summary>Callbacks of the engine's threaded log stream in this engine run, invoked under a lock on this list.</summary>
    public static List<Action<string, string, LogType>> LogCallbackEvent => Run.StreamCallbacks;

    /// <summary>Mirrors every engine log message into today's file "logs/game_{day}_{month}_{year}.log" of the data folder; off when an engine run starts.</summary>
    public static bool IsLogFile
    {
        get => RunOrNull?.IsLogFile ?? false;
        set
        {
            if (value == IsLogFile)
            {
                return;
            }
            var run = Run;
            run.IsLogFile = value;
            if (value)
            {
                run.LogFolder = LogFolder();
                AddLogCallback(LogFileCallbackHandler);
            }
            else
            {
                RemoveLogCallback(LogFileCallbackHandler);
            }
        }
    }

    public static void AddLogCallback(Action<string, string, LogType> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_subscribeLock)
        {
            if (!_hasRegisterLogCallback)
            {
                EngineLog.MessageReceivedThreaded += OnLogCallback;
                _hasRegisterLogCallback = true;
            }
        }
        var callbacks = LogCallbackEvent;
        lock (callbacks)
        {
            callbacks.Add(callback);
        }
    }

    public static void RemoveLogCallback(Action<string, string, LogType> callback)
    {
        if (RunOrNull is not { } run)
        {
            return;
        }
        lock (run.StreamCallbacks)
        {
            run.StreamCallbacks.Remove(callback);
        }
    }

    /// <summary>Today's log file: "logs/" in the data folder, "game_{day}_{month}_{year}.log".</summary>
    public static string GetLogPath() => Path.Combine(RunOrNull?.LogFolder ?? LogFolder(), LogFileName(DateTime.Now));

    public static bool HasLogFile() => File.Exists(GetLogPath());

    /// <summary>"game_{0}_{1}_{2}.log" with the day of month, month and year.</summary>
    public static string LogFileName(DateTime day) =>
        string.Format(CultureInfo.InvariantCulture, "game_{0}_{1}_{2}.log", day.Day, day.Month, day.Year);

    public static void LogToFile(string szMsg) => LogToFile(szMsg, true);

    /// <summary>Appends the text (no line break added); without <paramref name="append"/> the file must not exist yet.</summary>
    public static void LogToFile(string szMsg, bool append)
    {
        var path = GetLogPath();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, append ? FileMode.Append : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
        var bytes = Encoding.UTF8.GetBytes(szMsg ?? string.Empty);
        stream.Write(bytes);
        stream.Flush();
    }

    private static void OnLogCallback(string condition, string stackTrace, LogType type)
    {
        if (RunOrNull is not { } run)
        {
            return;
        }
        lock (run.StreamCallbacks)
        {
            foreach (var callback in run.StreamCallbacks)
            {
                callback(condition, stackTrace, type);
            }
        }
    }

    private static void LogFileCallbackHandler(string condition, string stackTrace, LogType type)
    {
        try
        {
            LogToFile(condition + stackTrace + "\n\n");
        }
        catch (IOException)
        {
            // The mirror is best effort: a full disk or a locked file must not break logging itself.
        }
        catch (UnauthorizedAccessException)
        {
            // Likewise for a folder that became read-only.
        }
    }

    private static string LogFolder() => IsEditor ? "logs" : Path.Combine(Engine.Platform.Application.persistentDataPath, "logs");
}
