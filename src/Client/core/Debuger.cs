using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Loop;

namespace Mirel;

/// <summary>Assertions that log and raise, and simple timings (nested per engine run, kept in its services). Main thread.</summary>
public static class Debuger
{
    private const int MaxRecords = 10;

    public static float[] RecordTime => Timings.Times;

    public static string?[] RecordKey => Timings.Keys;

    public static int RecordPos
    {
        get => Timings.Depth;
        private set => Timings.Depth = value;
    }

    private static RunTimings Timings => EngineLoop.Current.Services.GetOrAdd<RunTimings>();

    /// <summary>When <paramref name="result"/> is false: logs "Assert Failed! " + the message with the caller's position, then raises.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool result, string msg, params object?[] args)
    {
        if (!result)
        {
            Fail(string.IsNullOrEmpty(msg) ? string.Empty : Log.Format(msg, args));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(bool result)
    {
        if (!result)
        {
            Fail(string.Empty);
        }
    }

    /// <summary>Fails when the object is absent or destroyed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assert(object? obj)
    {
        if (obj is null || obj is EngineObject { IsDestroyed: true })
        {
            Fail(string.Empty);
        }
    }

    public static void Check(object? obj, string formatStr, params object?[] args)
    {
        if (obj is null || obj is EngineObject { IsDestroyed: true })
        {
            Log.Error("[!!!]" + (string.IsNullOrEmpty(formatStr) ? "[Check Null] Failed!" : formatStr), args);
        }
    }

    public static void BeginRecordTime(string key)
    {
        if (RecordPos >= MaxRecords)
        {
            throw new InvalidOperationException($"More than {MaxRecords} nested timings.");
        }
        RecordTime[RecordPos] = Time.realtimeSinceStartup;
        RecordKey[RecordPos] = key;
        RecordPos++;
    }

    public static string EndRecordTime(bool printLog = true)
    {
        if (RecordPos == 0)
        {
            throw new InvalidOperationException("EndRecordTime without a BeginRecordTime.");
        }
        RecordPos--;
        var key = RecordKey[RecordPos];
        var elapsed = Time.realtimeSinceStartup - RecordTime[RecordPos];
        if (printLog)
        {
            Log.Info("[RecordTime] {0} use {1}s", key, elapsed);
        }
        return string.Format(CultureInfo.InvariantCulture, "[RecordTime] {0} use {1}s.", key, elapsed);
    }

    public static void WatchPerformance(Action del) => WatchPerformance("执行耗费时间: {0}s", del);

    /// <summary>Runs <paramref name="del"/> and logs <paramref name="outputStr"/> at Warning level with the seconds it took ("F7").</summary>
    public static void WatchPerformance(string outputStr, Action del)
    {
        ArgumentNullException.ThrowIfNull(del);
        var watch = Stopwatch.StartNew();
        del();
        watch.Stop();
        Log.Warning(outputStr, watch.Elapsed.TotalSeconds.ToString("F7", CultureInfo.InvariantCulture));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Fail(string message)
    {
        var text = "Assert Failed! " + message;
        // Three levels up from here: Fail, Assert, then the code that asserted.
        Log.LogErrorWithStack(text, 3);
        throw new AssertionException(text);
    }

    private sealed class RunTimings
    {
        public float[] Times { get; } = new float[MaxRecords];

        public string?[] Keys { get; } = new string?[MaxRecords];

        public int Depth { get; set; }
    }
}
