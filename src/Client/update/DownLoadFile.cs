using System.Collections;
using System.Globalization;
using Engine.Fibers;
using Engine.Platform;
using Frame.Game.Utility;
using Mirel;

namespace BrackelCode;

/// <summary>
/// Downloads the files <see cref="CheckVersion"/> listed, one at a time, into the update's
/// pending folder (<see cref="UpdateStaging"/>), each streamed to disk, no longer than its listed
/// size and checked against its MD5; when all are there, switches to them and the verified
/// server configuration in one step. A failure discards the pending files and leaves the
/// installed set as it was. On a carrier data network it first asks the scripts
/// (<see cref="ReachableViaCarrierDataNetwork"/>). Reports once through <see cref="OnComplete"/>. Main thread.
/// </summary>
public sealed class DownLoadFile : Singleton<DownLoadFile>
{
    public const string DoneText = "下载完成";

    private static readonly string[] units = ["B", "KB", "MB", "GB", "TB", "PB"];

    public Action<bool, string>? OnComplete;
    public Action<int, int, string>? OnProcess;
    public Action<string, Action>? ReachableViaCarrierDataNetwork;
    internal int mCurProgress;
    internal int mTotalProgress;
    internal string mStatusDescription = string.Empty;

    /// <summary>How the network is reached; the running engine's reachability unless a host or test says otherwise (for the whole process).</summary>
    public static Func<NetworkReachability> Reachability { get; set; } = () => Application.internetReachability;

    /// <summary>"2KB": the size in the largest unit below 1024 of it, rounded half to even.</summary>
    public static string HumanReadableFilesize(double size)
    {
        var unit = 0;
        while (size >= 1024 && unit < units.Length - 1)
        {
            size *= 0.0009765625;
            unit++;
        }
        return Math.Round(size, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + units[unit];
    }

    /// <summary>Starts the download of <see cref="CheckVersion.NeedToUpdateRes"/>, reporting (current, total, text) to <paramref name="action"/>.</summary>
    public void Down(Action<int, int, string>? action)
    {
        OnProcess = action;
        MResourceModule.Instance.StartFiber(CoDown(action));
    }

    private static List<BuildRecord> Needed => CheckVersion.Instance.NeedToUpdateRes;

    private static string SizeText() => HumanReadableFilesize(Needed.Sum(r => r.size));

    /// <summary>"从服务器下载资源，本次更新({0})" with the size text.</summary>
    public static string StatusText(string size) => "从服务器下载资源，本次更新(" + size + ")";

    private IEnumerator CoDown(Action<int, int, string>? action)
    {
        if (Needed.Count == 0)
        {
            Needed.Clear();
            yield return CoInstall(action, "无更新文件");
            yield break;
        }
        var size = SizeText();
        Log.Info("本次需要更新的资源包大小" + size);
        action?.Invoke(0, Needed.Count, StatusText(size));
        switch (Reachability())
        {
            case NetworkReachability.NotReachable:
                OnComplete?.Invoke(false, "没有网络连接！");
                break;
            case NetworkReachability.ReachableViaCarrierDataNetwork:
                ReachableViaCarrierDataNetwork?.Invoke(size, () => MResourceModule.Instance.StartFiber(CoDownloadFiles(action)));
                break;
            default:
                MResourceModule.Instance.StartFiber(CoDownloadFiles(action));
                break;
        }
        yield return null;
    }

    private IEnumerator CoDownloadFiles(Action<int, int, string>? action)
    {
        var records = Needed.ToList();
        mCurProgress = 0;
        mTotalProgress = records.Count;
        mStatusDescription = StatusText(SizeText());
        UpdateStaging.Begin();
        foreach (var record in records)
        {
            var target = UpdateStaging.PendingPath(record.fileName);
            if (target is null)
            {
                Log.Error("Refused to download {0}: the name would leave the set's folder", record.fileName);
                UpdateStaging.Abandon();
                OnComplete?.Invoke(false, UpdateFailure.ServerError);
                yield break;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var download = DownLoad.ToFile(CheckVersion.Instance.UpdateUrl + record.fileName, target, ListedSize(record), record.md5);
            while (!download.IsComplete)
            {
                yield return null;
            }
            if (!download.IsSucceeded)
            {
                UpdateStaging.Abandon();
                OnComplete?.Invoke(false, UpdateFailure.Message(download));
                yield break;
            }
            mCurProgress++;
            action?.Invoke(mCurProgress, mTotalProgress, mStatusDescription);
        }
        Needed.Clear();
        yield return CoInstall(action, "文件已经全部下载");
        yield return null;
    }

    /// <summary>A body longer than the configuration says its file is can only be wrong: it is refused once it is longer.</summary>
    private static long ListedSize(BuildRecord record) => Math.Max(1, (long)Math.Ceiling(record.size));

    /// <summary>Switches to the pending files and the verified server configuration, then reports completion with <paramref name="message"/>.</summary>
    private IEnumerator CoInstall(Action<int, int, string>? action, string message)
    {
        try
        {
            if (!Directory.Exists(UpdateStaging.Pending))
            {
                UpdateStaging.Begin();
            }
            var configuration = Engine.IO.BoundedFile.TryReadAll(CheckVersion.TemporaryResConfig, AppVersionConfig.MaxBytes)
                ?? throw new IOException("the verified configuration is gone or too large: " + CheckVersion.TemporaryResConfig);
            UpdateStaging.Commit(configuration);
            UpdateStaging.Apply();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The verified resource set cannot be installed: {0}", e.Message);
            UpdateStaging.Abandon();
            OnComplete?.Invoke(false, CheckVersion.ParseError);
            yield break;
        }
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(0.5f);
        action?.Invoke(1, 1, DoneText);
        OnComplete?.Invoke(true, message);
    }
}
