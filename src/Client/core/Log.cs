using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Diagnostics;
using Engine.Loop;

namespace Mirel;

/// <summary>
/// The framework's leveled log. Lines below <see cref="LogLevel"/> are dropped; the rest are
/// stamped with the local time, followed by a separator, and written to the engine log (Trace and
/// Warning to its warning channel, Error to its error channel, the others to its normal channel).
/// Errors also carry the calling source position and reach <see cref="LogErrorEvent"/> whatever
/// the threshold. The threshold, the callbacks and the file mirror belong to the engine run (kept
/// in its services): each run starts at Info with none, and while no engine runs lines are
/// written at the default threshold and reach no callback. Main thread, except
/// <see cref="LogConsole_MultiThread"/>; lines logged from other threads read the run's state.
/// </summary>
public static partial class Log
{
    private const string Separator = "=================================================================";

    /// <summary>Threshold: lines of a lower level are dropped. Starts at Info with each engine run.</summary>
    public static LogLevel LogLevel
    {
        get => RunOrNull?.Threshold ?? LogLevel.Info;
        set => Run.Threshold = value;
    }

    /// <summary>Whether the process runs inside the engine's editor; never on the desktop client.</summary>
    public static bool IsEditor { get; } = Engine.Platform.Application.isEditor;

    /// <summary>Called with the undecorated text of every error.</summary>
    public static List<Action<string>> LogErrorEvent => Run.ErrorCallbacks;

    public static void Trace(string log, params object?[] args) => DoLog(log, args, LogLevel.Trace);

    public static void Debug(string log, params object?[] args) => DoLog(log, args, LogLevel.Debug);

    public static void Info(string log, params object?[] args) => DoLog(log, args, LogLevel.Info);

    public static void Warning(string err, params object?[] args) => DoLog(err, args, LogLevel.Warning);

    public static void LogWarning(string err, params object?[] args) => DoLog(err, args, LogLevel.Warning);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string err, params object?[] args) => LogErrorWithStack(Format(err, args), 2);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(string err, params object?[] args) => LogErrorWithStack(Format(err, args), 2);

    /// <summary>
    /// Logs an error decorated with the source file, line and method of the frame
    /// <paramref name="stack"/> levels up: 1 is the caller of this method, 2 its caller.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogErrorWithStack(string err, int stack = 1)
    {
        var frame = GetTopStack(stack);
        var text = string.Format(
            CultureInfo.InvariantCulture,
            "[ERROR]{0}\n\n{1}:{2}\t{3}",
            err,
            frame?.GetFileName(),
            frame?.GetFileLineNumber(),
            frame?.GetMethod()?.Name);
        Console.Out.WriteLine(text);
        DoLog(text, null, LogLevel.Error);
        foreach (var callback in RunOrNull?.ErrorCallbacks.ToArray() ?? [])
        {
            callback(err);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var text = new StringBuilder("Exception: ").Append(e.Message);
        if (e.InnerException is not null)
        {
            text.Append(" InnerException: ").Append(e.InnerException.Message);
        }
        text.Append(" , ").Append(e.StackTrace);
        LogErrorWithStack(text.ToString(), 2);
    }

    /// <summary>Each argument's text followed by ", ", at Info level.</summary>
    public static void Logs(params object?[] logs)
    {
        ArgumentNullException.ThrowIfNull(logs);
        var text = new StringBuilder();
        foreach (var log in logs)
        {
            text.Append(log).Append(", ");
        }
        DoLog(text.ToString(), null, LogLevel.Info);
    }

    /// <summary>Safe from any thread: writes the formatted line to standard output (through the log in the editor).</summary>
    public static void LogConsole_MultiThread(string log, params object?[] args)
    {
        if (IsEditor)
        {
            DoLog(log, args, LogLevel.Info);
            return;
        }
        Console.Out.WriteLine(Format(log, args));
    }

    /// <summary>The stack frame <paramref name="stack"/> levels above the caller of this method (0 is the caller), or the outermost one.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static StackFrame? GetTopStack(int stack)
    {
        var trace = new StackTrace(1, true);
        return trace.FrameCount == 0 ? null : trace.GetFrame(Math.Clamp(stack, 0, trace.FrameCount - 1));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool result)
    {
        if (!result)
        {
            LogErrorWithStack("Assertion Failed!", 2);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool result, string msg, params object?[] args)
    {
        if (!result)
        {
            LogErrorWithStack("Assertion Failed! " + Format(msg, args), 2);
        }
    }

    public static void Check(object? obj, string formatStr, params object?[] args)
    {
        if (obj is null || obj is Engine.Core.EngineObject { IsDestroyed: true })
        {
            LogError("[!!!]" + (string.IsNullOrEmpty(formatStr) ? "[Check Null] Failed!" : formatStr), args);
        }
    }

    /// <summary>
    /// The single path of non-error output. A text that cannot be formatted with its arguments
    /// (stray braces) is written as it stands, followed by the arguments.
    /// </summary>
    public static void DoLog(string szMsg, object?[]? args, LogLevel emLevel)
    {
        if (emLevel < LogLevel)
        {
            return;
        }
        if (args is not null)
        {
            szMsg = Format(szMsg, args);
        }
        var line = string.Format(CultureInfo.InvariantCulture, "[{0}]{1}\n\n{2}\n\n", DateTime.Now.ToString("HH:mm:ss.ffff", CultureInfo.InvariantCulture), szMsg, Separator);
        switch (emLevel)
        {
            case LogLevel.Trace:
            case LogLevel.Warning:
                EngineLog.LogWarning(line);
                break;
            case LogLevel.Error:
                EngineLog.LogError(line);
                break;
            default:
                EngineLog.Log(line);
                break;
        }
    }

    internal static string Format(string text, object?[]? args)
    {
        text ??= string.Empty;
        if (args is null)
        {
            return text;
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            return args.Length == 0 ? text : text + " " + string.Join(", ", args);
        }
    }

    /// <summary>The running engine's log state, made when first changed.</summary>
    private static RunState Run => EngineLoop.Current.Services.GetOrAdd<RunState>();

    /// <summary>The running engine's log state, if it has been changed; any thread.</summary>
    private static RunState? RunOrNull => EngineLoop.CurrentOrNull?.Services.TryGet(out RunState? state) == true ? state : null;

    /// <summary>What one engine run has set.</summary>
    private sealed class RunState
    {
        public LogLevel Threshold { get; set; } = LogLevel.Info;

        public List<Action<string>> ErrorCallbacks { get; } = [];

        /// <summary>Callbacks of the engine's threaded log stream, invoked under a lock on this list.</summary>
        public List<Action<string, string, LogType>> StreamCallbacks { get; } = [];

        public bool IsLogFile { get; set; }

        /// <summary>The folder of the file mirror, fixed when it was turned on.</summary>
        public string? LogFolder { get; set; }
    }
}
