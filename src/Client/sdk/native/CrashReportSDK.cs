using Engine.Diagnostics;
using Engine.Loop;
using Engine.Platform;
using Engine.Storage;
using Mirel.NativeSide;

namespace Mirel;

/// <summary>
/// Starts the crash-reporting agent. On the desktop the agent writes every unhandled exception,
/// every exception caught in an engine callback and every Lua error of a scripted callback, with
/// its stack and the log's last lines, to "logs/crash-TIME.txt" in the data folder; when it starts
/// it says which reports earlier runs left that were not announced yet. One per engine run. Main thread.
/// </summary>
public sealed class CrashReportSDK
{
    /// <summary>Preference holding the file name of the newest report already announced.</summary>
    public const string NoticedPreference = "CrashReportSDK.Noticed";

    private CrashAgent? _agent;

    public static CrashReportSDK Instance => EngineLoop.Current.Services.GetOrAdd<CrashReportSDK>();

    /// <summary>Reports earlier runs left, announced at this run's start (full paths, oldest first).</summary>
    public IReadOnlyList<string> PreviousCrashes { get; private set; } = [];

    public void InitCrashReportSDK(string appId, bool isDebug)
    {
        _agent ??= new CrashAgent(Application.persistentDataPath, appId);
        _agent.IsDebug = isDebug;
        AnnounceEarlierReports(_agent);
        _agent.Attach();
        EngineLog.Log($"CrashReportSDK: the crash-report agent started for application {appId}; reports go to {CrashAgent.Folder}/ in the data folder.");
    }

    private void AnnounceEarlierReports(CrashAgent agent)
    {
        var noticed = Preferences.GetString(NoticedPreference, string.Empty);
        var fresh = agent.ExistingReports().Where(path => string.CompareOrdinal(Path.GetFileName(path), noticed) > 0).ToList();
        PreviousCrashes = fresh;
        if (fresh.Count == 0)
        {
            return;
        }
        EngineLog.LogWarning($"The game stopped with an error last time; the report is {CrashAgent.Folder}/{Path.GetFileName(fresh[^1])} in the data folder ({fresh.Count} new).");
        Preferences.SetString(NoticedPreference, Path.GetFileName(fresh[^1]));
        Preferences.Save();
    }
}
