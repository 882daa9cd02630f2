using System.Diagnostics;
using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// The engine's log: normal, warning and error channels plus exceptions. Callable from any thread,
/// before and after an engine exists, so it is one for the process: its handlers, its console
/// switch and its recent lines span engine runs. Every message is raised on
/// <see cref="MessageReceivedThreaded"/> on the calling thread, written to the console sink when
/// enabled and kept in <see cref="Recent"/> for the developer console.
/// </summary>
public static class EngineLog
{
    private static readonly Lock _consoleLock = new();

    /// <summary>
    /// Raised for every message, on the thread that logged it, with the message, its stack trace
    /// (empty for normal and warning messages) and its channel. Handlers must be thread-safe and
    /// may log: a message logged from inside a handler is kept and written, but not raised again.
    /// </summary>
    public static event Action<string, string, LogType>? MessageReceivedThreaded;

    /// <summary>Recent lines for the developer console (500 kept).</summary>
    public static LogRing Recent { get; } = new(500);

    /// <summary>Whether messages are written to standard error. On by default.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    [ThreadStatic]
    private static bool _dispatching;

    public static void Log(object? message) => Write(LogType.Log, Text(message), string.Empty);

    public static void LogWarning(object? message) => Write(LogType.Warning, Text(message), string.Empty);

    public static void LogError(object? message) => Write(LogType.Error, Text(message), CallerStack());

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args), string.Empty);

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var message = exception.GetType().FullName + ": " + exception.Message;
        Write(LogType.Exception, message, exception.StackTrace ?? CallerStack());
    }

    /// <summary>Writes an assertion failure on the assert channel.</summary>
    public static void LogAssertion(object? message) => Write(LogType.Assert, Text(message), CallerStack());

    private static string Text(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? string.Empty,
    };

    private static string CallerStack() => new StackTrace(2, true).ToString();

    private static void Write(LogType type, string message, string stackTrace)
    {
        Recent.Add(new LogLine(DateTime.Now, type, message));
        if (ConsoleEnabled)
        {
            lock (_consoleLock)
            {
                Console.Error.WriteLine(Prefix(type) + message);
            }
        }
        var handlers = MessageReceivedThreaded;
        if (handlers is null || _dispatching)
        {
            return;
        }
        _dispatching = true;
        try
        {
            handlers(message, stackTrace, type);
        }
        finally
        {
            _dispatching = false;
        }
    }

    private static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "[warning] ",
        LogType.Error => "[error] ",
        LogType.Assert => "[assert] ",
        LogType.Exception => "[exception] ",
        _ => string.Empty,
    };
}
