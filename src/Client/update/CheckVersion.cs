using System.Collections;
using Frame.Game.Utility;
using Mirel;

namespace BrackelCode;

/// <summary>
/// The update check: fetches the file server's "ResConfig.json" and its signature, refuses a
/// configuration whose signature is missing or wrong or that names a file outside the data
/// directory, compares it with the local one and lists the files to download
/// (<see cref="NeedToUpdateRes"/>). The verified configuration waits in the temporary folder
/// until <see cref="DownLoadFile"/> installs it. Reports once through <see cref="OnComplete"/>. Main thread.
/// </summary>
public sealed class CheckVersion : Singleton<CheckVersion>
{
    public const string ComparingText = "正在进行版本比对";
    public const string ParseError = "配置文件解析错误";

    public List<BuildRecord> NeedToUpdateRes = [];
    public string UpdateUrl = string.Empty;
    public Action<bool, string>? OnComplete;

    /// <summary>Where the check keeps the server's verified configuration.</summary>
    public static string TemporaryResConfig => MResourceModule.TemporaryResPath + AppVersionConfig.FileName;

    /// <summary>Starts the check against the resource set under <paramref name="downUrl"/> (ending in "/"), reporting (current, total, text) to <paramref name="action"/>.</summary>
    public void Check(Action<int, int, string>? action, string downUrl)
    {
        ArgumentNullException.ThrowIfNull(downUrl);
        NeedToUpdateRes.Clear();
        UpdateUrl = string.Empty;
        MResourceModule.Instance.StartFiber(CoCheck(action, downUrl));
    }

    private IEnumerator CoCheck(Action<int, int, string>? action, string downUrl)
    {
        // A configuration left by an earlier check must not be installed after this one fails.
        if (File.Exists(TemporaryResConfig))
        {
            File.Delete(TemporaryResConfig);
        }
        Log.Info("从服务器下载配置文件 ： " + downUrl);
        var configDownload = new DownLoad(downUrl + MResourceModule.ResConfig, false, string.Empty, true);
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
        var signatureDownload = new DownLoad(downUrl + MResourceModule.ResConfig + ResConfigSignature.Suffix, false, string.Empty, true);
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
        if (next.AllFiles().FirstOrDefault(f => ContainedPath.Resolve(MResourceModule.DocumentResourcesPathWithoutFileProtocol, f.fileName) is null) is { } unsafeRecord)
        {
            Refuse($"the file name '{unsafeRecord.fileName}' would leave the data directory");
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
