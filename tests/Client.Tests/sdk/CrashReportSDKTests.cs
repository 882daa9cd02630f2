/*
 * Checks crash reporting across engine runs that share one data folder. A report written under
 * "logs" in one run is picked up by InitCrashReportSDK in the next and listed in PreviousCrashes.
 * Each test makes its own temporary folder, opens one or more engine runs on it, and deletes it in
 * a finally block once those runs are disposed. The agent is a singleton that outlives a run, so
 * InitCrashReportSDK has to be called again in each new engine.
 */
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Sdk;

public sealed class CrashReportSDKTests
{
    [Fact]
    public void A_crash_in_a_scripted_callback_leaves_a_report_naming_it_which_the_next_start_announces()
    {
        var data = Directory.CreateTempSubdirectory("crash-tests-").FullName;
        try
        {
            // The inner block ends the first engine run before the report is read and a second
            // engine opens on the same folder.
            using (var scripts = new Client.Tests.Scripting.BoundScripts(data))
            {
                CrashReportSDK.Instance.InitCrashReportSDK("mahjong-desktop", isDebug: true);
                Assert.Empty(CrashReportSDK.Instance.PreviousCrashes);
                // Bind only attaches the table; its start function runs, and raises the error, in
                // the Step that follows.
                scripts.Run("CS.Mirel.LuaBehaviour.Bind(CS.Engine.Core.SceneObject('dealer'), { start = function() error('the dealer dropped the wall') end })");
                scripts.Engine.Step();
            }
            var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt"));
            var text = File.ReadAllText(report);
            Assert.Contains("the dealer dropped the wall", text, StringComparison.Ordinal);
            Assert.Contains("stack traceback", text, StringComparison.Ordinal);
            Assert.Contains("Last log lines:", text, StringComparison.Ordinal);

            using var next = new TestEngine(data);
            using var log = new LogCapture();
            CrashReportSDK.Instance.InitCrashReportSDK("mahjong-desktop", isDebug: false);
            Assert.Equal([report], CrashReportSDK.Instance.PreviousCrashes);
            Assert.Contains(log.Messages(LogType.Warning), m => m.Contains(Path.GetFileName(report), StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_agent_lets_go_when_its_engine_run_ends()
    {
        var data = Directory.CreateTempSubdirectory("crash-tests-").FullName;
        try
        {
            using (new TestEngine(data))
            {
                CrashReportSDK.Instance.InitCrashReportSDK("a", false);
            }
            // The engine is already disposed here, so an agent still listening would create the
            // logs folder and fail the next assertion.
            EngineLog.LogException(new InvalidOperationException("after the run"));
            Assert.False(Directory.Exists(Path.Combine(data, "logs")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_report_is_announced_once()
    {
        var data = Directory.CreateTempSubdirectory("crash-tests-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "logs"));
            // A report planted before any engine starts stands for one left by an earlier run.
            File.WriteAllText(Path.Combine(data, "logs", "crash-20260101-000000-000.txt"), "old");
            using (new TestEngine(data))
            {
                CrashReportSDK.Instance.InitCrashReportSDK("a", false);
                Assert.Single(CrashReportSDK.Instance.PreviousCrashes);
            }
            // The file is still in the folder for this second run, so the empty list shows that
            // the first announcement was remembered on disk or by the agent.
            using (new TestEngine(data))
            {
                CrashReportSDK.Instance.InitCrashReportSDK("a", false);
                Assert.Empty(CrashReportSDK.Instance.PreviousCrashes);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
