using System.Collections;
using Frame.Game.Utility;
using Mirel;

namespace BrackelCode;

/// <summary>
/// The update check: fetches the configured file server's "ResConfig.json" and its signature
/// (each bounded in size), refuses a configuration whose signature is missing or wrong or that
/// names a file outside the set's bundle folder, compares it with the local one and lists the
/// files to download (<see cref="NeedToUpdateRes"/>). The verified configuration waits in the
/// temporary folder until <see cref="DownLoadFile"/> installs it. Reports once through
/// <see cref="OnComplete"/>. The file server's address is a trust setting of the host
/// (<see cref="UpdateSettings.UpdateUrl"/>): scripts learn only whether there is one. Main thread.
/// </summary>
public sealed class CheckVersion : Singleton<CheckVersion>
{
    public const string ComparingText = "正在进行版本比对";
    public const string ParseError = "配置文件解析错误";

    public List<BuildRecord> NeedToUpdateRes = [];
    public Action<bool, string>? OnComplete;

    /// <summary>Whether a file server is configured to check against.</summary>
    public static bool HasUpdateServer => UpdateSettings.UpdateUrl.Length > 0;

    /// <summary>Where the check keeps the server's verified configuration.</summary>
    public static string TemporaryResConfig => MResourceModule.TemporaryResPath + AppVersionConfig.FileName;

    /// <summary>The base address of the last check's downloads; host code only.</summary>
    internal string UpdateUrl { get; private set; } = string.Empty;

    /// <summary>
    /// Starts the check against the configured file server, reporting (current, total, text) to
    /// <paramref name="action"/>. <paramref name="downUrl"/> is empty (the configured server) or
    /// that very address; any other address is refused.
    /// </summary>
    public void Check(Action<int, int, string>? action, string downUrl)
    {
        ArgumentNullException.ThrowIfNull(downUrl);
        NeedToUpdateRes.Clear();
        UpdateUrl = string.Empty;
        MResourceModule.Instance.StartFiber(CoCheck(action, downUrl));
    }

    private IEnumerator CoCheck(Action<int, int, string>? action, string requested)
    {
        // A configuration left by an earlier check must not be installed after this one fails.
        if (File.Exists(TemporaryResConfig))
        {
            File.Delete(TemporaryResConfig);
        }
        var downUrl = UpdateSettings.UpdateUrl;
        if (downUrl.Length == 0 || (requested.Length > 0 && !string.Equals(requested, downUrl, StringComparison.Ordinal)))
        {
            Refuse(downUrl.Length == 0 ? "no file server is configured" : $"'{requested}' is not the configured file server");
            yield break;
        }
        Log.Info("从服务器下载配置文件 ： " + downUrl);
        var configDownload = DownLoad.Fetch(downUrl + MResourceModule.ResConfig, AppVersionConfig.MaxBytes);
        while (!configDownload.IsComplete)
        {
            yield return null;
        }
        if (!configDownload.IsAnsweredWithSuccess)
        {
            OnComplete?.Invoke(false, UpdateFailure.Message(configDownload));
            yield break;
        }
        var body = configDownload.Req.Response!.Data;
        var signatureDownload = DownLoad.Fetch(downUrl + MResourceModule.ResConfig + ResConfigSignature.Suffix, ResConfigSignature.MaxBytes);
        while (!signatureDownload.IsComplete)
        {
            yield return null;
        }
        if (signatureDownload.Req.State != Engine.Web.HttpRequestState.Finished)
        {
            OnComplete?.Invoke(false, UpdateFailure.Message(signatureDownload));
            yield break;
        }
        if (!signatureDownload.IsAnsweredWithSuccess)
        {
            Refuse($"the server has no signature of its configuration (status {signatureDownload.Req.Response?.StatusCode})");
            yield break;
        }
        if (!ResConfigSignature.Verify(body, signatureDownload.Req.Response!.Data, UpdateSettings.ResSignPublicKey, out var reason))
        {
            Refuse(reason);
            yield break;
        }

        var loader = HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Sync);
        while (!loader.IsCompleted)
        {
            yield return null;
        }
        var localBytes = loader.Bytes;
        loader.Release();
        if (localBytes is null)
        {
            OnComplete?.Invoke(false, "加载本地配置文件出错");
            yield break;
        }
        AppVersionConfig next, current;
        try
        {
            next = AppVersionConfig.Parse(body);
            current = AppVersionConfig.Parse(localBytes);
        }
        catch (FormatException e)
        {
            Refuse(e.Message);
            yield break;
        }
        if (next.AllFiles().FirstOrDefault(f => !UpdateStaging.IsSetFile(f.fileName)) is { } unsafeRecord)
        {
            Refuse($"the file name '{unsafeRecord.fileName}' would leave the set's folder {MResourceModule.BundlesPathRelative}");
            yield break;
        }

        yield return MResourceModule.Instance.StartFiber(FileHelper.WriteFile(body, body.Length, TemporaryResConfig, null));

        var currentVersion = current.ParseVersion();
        var nextVersion = next.ParseVersion();
        UpdateUrl = downUrl;
        var count = 0;
        var total = next.luaFiles.Count + next.resFiles.Count;
        action?.Invoke(0, total, ComparingText);
        Log.Info("当前版本：" + currentVersion + "  最新版本:" + nextVersion);
        if (nextVersion > currentVersion)
        {
            var known = new Dictionary<string, BuildRecord>(StringComparer.Ordinal);
            foreach (var record in current.AllFiles())
            {
                known[record.fileName] = record;
            }
            foreach (var record in next.AllFiles())
            {
                if (!known.TryGetValue(record.fileName, out var old) || !string.Equals(old.md5, record.md5, StringComparison.Ordinal))
                {
                    Log.Info("需要下载" + record.fileName);
                    NeedToUpdateRes.Add(record);
                }
                if (action is not null)
                {
                    count++;
                    action(count, total, ComparingText);
                }
            }
        }
        else
        {
            action?.Invoke(total, total, ComparingText);
        }
        OnComplete?.Invoke(true, "版本比较完成");
        yield return null;
    }

    private void Refuse(string reason)
    {
        Log.Error("The file server's resource configuration was refused: {0}", reason);
        OnComplete?.Invoke(false, ParseError);
    }
}
