/*
 * Tests the logging front end, Log and Debuger, through what reaches the engine log, the error
 * callbacks and the log file. LogCapture collects the entries written while it is open, so each
 * test that inspects them opens one before logging. Level and file switch are static and outlive a
 * test, so Dispose puts them back before the next test's instance is built.
 */
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly TestEngine _engine = new();
    /// <summary>
    /// Read while the instance is being built, before a test body can change the static level, so
    /// Dispose has the earlier value to restore.
    /// </summary>
    private readonly LogLevel _threshold = Log.LogLevel;

    public void Dispose()
    {
        Log.LogLevel = _threshold;
        Log.IsLogFile = false;
        _engine.Dispose();
    }

    [Fact]
    public void Lines_are_stamped_separated_and_routed_by_level()
    {
        Log.LogLevel = LogLevel.All;
        using var log = new LogCapture();
        Log.Trace("t");
        Log.Debug("d {0}", 1);
        Log.Info("i");
        Log.Warning("w");
        var entries = log.Entries;
        // Trace comes out as a Warning entry, like Warning itself, while Debug and Info become
        // plain Log entries.
        Assert.Equal([LogType.Warning, LogType.Log, LogType.Log, LogType.Warning], entries.Select(e => e.Type));
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d{4}\]d 1\n\n={65}\n\n$", entries[1].Message);
    }

    [Fact]
    public void Threshold_drops_lower_lines_but_errors_still_reach_their_callbacks()
    {
        Log.LogLevel = LogLevel.Warning;
        var errors = new List<string>();
        // Held in a variable so that Remove is given the same delegate as Add; the callback list
        // is static and would otherwise keep filling this test's list.
        Action<string> onError = errors.Add;
        Log.LogErrorEvent.Add(onError);
        using var log = new LogCapture();
        try
        {
            Log.Info("dropped");
            Log.Error("failed {0}", 7);
        }
        finally
        {
            Log.LogErrorEvent.Remove(onError);
        }
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("dropped", StringComparison.Ordinal));
        // The callback gets the bare formatted text, without the stamp, tag and caller found in
        // the log entry.
        Assert.Equal(["failed 7"], errors);
        var error = Assert.Single(log.Messages(LogType.Error));
        // The decoration names the caller of Log.Error: this test method and its file.
        Assert.Contains("[ERROR]failed 7", error, StringComparison.Ordinal);
        Assert.Contains("LogTests.cs:", error, StringComparison.Ordinal);
        Assert.Contains(nameof(Threshold_drops_lower_lines_but_errors_still_reach_their_callbacks), error, StringComparison.Ordinal);
    }

    /// <summary>
    /// When formatting fails, the arguments are appended after a space and no placeholder is
    /// filled: "{oops} and {0}" with "x" keeps its {0} and ends in " x". Without arguments a stray
    /// brace is harmless.
    /// </summary>
    [Theory]
    [InlineData("value {", new object[] { 5 }, "value { 5")]
    [InlineData("{oops} and {0}", new object[] { "x" }, "{oops} and {0} x")]
    [InlineData("no args {", new object[0], "no args {")]
    public void Text_that_cannot_be_formatted_is_logged_as_it_stands(string text, object[] args, string expected)
    {
        using var log = new LogCapture();
        Log.Info(text, args);
        Assert.Contains(expected + "\n", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Debuger_assert_logs_then_raises_and_Log_assert_only_logs()
    {
        using var log = new LogCapture();
        var e = Assert.Throws<AssertionException>(() => Debuger.Assert(false, "lost {0}", "tile"));
        Assert.Equal("Assert Failed! lost tile", e.Message);
        Log.Assert(false);
        Debuger.Assert(true, "never");
        var errors = log.Messages(LogType.Error).ToList();
        // Two failed asserts give two entries; the passing Debuger.Assert adds none.
        Assert.Equal(2, errors.Count);
        Assert.Contains(nameof(Debuger_assert_logs_then_raises_and_Log_assert_only_logs), errors[0], StringComparison.Ordinal);
        Assert.Contains("Assertion Failed!", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Log_file_is_named_by_day_and_mirrors_messages_from_any_thread()
    {
        // Day comes before month and neither is padded with a zero.
        Assert.Equal("game_5_3_2026.log", Log.LogFileName(new DateTime(2026, 3, 5)));
        Log.IsLogFile = true;
        var worker = new Thread(() => EngineLog.Log("from worker"));
        worker.Start();
        // The join makes sure the worker's line is logged before mirroring is switched off below,
        // and its limit turns a hang into a failure.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Log.Info("from main");
        Log.IsLogFile = false;
        Log.Info("not mirrored");

        var path = Log.GetLogPath();
        Assert.StartsWith(Path.Combine(_engine.DataDirectory, "logs"), path, StringComparison.Ordinal);
        var text = File.ReadAllText(path);
        Assert.Contains("from worker\n\n", text, StringComparison.Ordinal);
        Assert.Contains("from main", text, StringComparison.Ordinal);
        Assert.DoesNotContain("not mirrored", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Record_times_nest_and_report()
    {
        Debuger.BeginRecordTime("outer");
        Debuger.BeginRecordTime("inner");
        _engine.Clock.Advance(0.5);
        // Measurements close innermost first. Both began before the clock moved by 0.5, and a
        // third end with nothing open throws.
        Assert.StartsWith("[RecordTime] inner use 0.5", Debuger.EndRecordTime(false), StringComparison.Ordinal);
        Assert.StartsWith("[RecordTime] outer use", Debuger.EndRecordTime(false), StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => Debuger.EndRecordTime(false));
    }
}
