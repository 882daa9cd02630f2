using System.Collections;
using Engine.Diagnostics;
using Engine.Fibers;
using Engine.Loop;
using Engine.Platform;
using Frame.Game.Utility;
using Mirel;

namespace BrackelCode;

/// <summary>
/// The resource configuration against the app package: at start-up, whether the data
/// directory's resources are older than the package's (then start-up wipes them); on first
/// run, the copy of the configuration and every file it lists into the data directory. The
/// copies run as step sequences on the resource module's component and report through
/// <see cref="OnComplete"/>. Main thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Start-up and the scripts call these on the singleton.")]
public sealed class ResInit : Singleton<ResInit>
{
    public const string CopyingText = "正在复制初始资源";

    /// <summary>(success, message) of the last copy; set by the caller before it starts one.</summary>
    public Action<bool, string>? OnComplete;

    /// <summary>
    /// Synchronous: true when the data directory's resources must be discarded, that is when the
    /// package's version is greater than that of the configuration the lookup finds, or when
    /// either cannot be read or parsed.
    /// </summary>
    public bool CheckVersion()
    {
        Log.Info("MResourceModule.ResConfig : " + MResourceModule.ResConfig);
        var loader = HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Sync);
        try
        {
            if (loader.IsError || loader.Bytes is null)
            {
                return true;
            }
            var found = AppVersionConfig.Parse(loader.Bytes);
            var packaged = AppVersionConfig.Parse(MResourceModule.LoadSyncFromStreamingAssets(MResourceModule.ResConfig));
            return packaged.ParseVersion() > found.ParseVersion();
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.Log("解析错误");
            return true;
        }
        finally
        {
            loader.Release();
        }
    }

    /// <summary>Synchronously deletes everything below the data directory's bundle folder (the folder itself stays).</summary>
    public void DeleteAllAssert()
    {
        var folder = new DirectoryInfo(Path.Combine(MResourceModule.GetAppDataPath(), MResourceModule.BundlesPathRelative));
        if (!folder.Exists)
        {
            return;
        }
        foreach (var sub in folder.GetDirectories())
        {
            sub.Delete(recursive: true);
        }
        foreach (var file in folder.GetFiles())
        {
            file.Delete();
        }
    }

    /// <summary>Starts the first-run copy: the configuration, then every file it lists, reporting (current, total, text) to <paramref name="action"/>.</summary>
    public void InitRes(Action<int, int, string>? action) => MResourceModule.Instance.StartFiber(CoInitRes(action));

    /// <summary>Starts the copy of the configuration alone.</summary>
    public void CopyResConfig(Action<int, int, string>? action) => MResourceModule.Instance.StartFiber(CoCopyResConfig(action));

    private IEnumerator CoInitRes(Action<int, int, string>? action)
    {
        yield return MResourceModule.Instance.StartFiber(FileHelper.CopyToDataPath(MResourceModule.ResConfig));
        var loader = HotBytesLoader.Load(MResourceModule.ResConfig, LoaderMode.Sync);
        while (!loader.IsCompleted)
        {
            yield return null;
        }
        if (loader.IsError || loader.Bytes is null)
        {
            loader.Release();
            Log.Info("本地配置文件读取出错");
            OnComplete?.Invoke(false, "本地配置文件读取错误");
            yield break;
        }
        var bytes = loader.Bytes;
        loader.Release();
        AppVersionConfig config;
        try
        {
            config = AppVersionConfig.Parse(bytes);
        }
        catch (FormatException e)
        {
            Log.Info("{0}", e.Message);
            OnComplete?.Invoke(false, "配置文件解析错误");
            yield break;
        }
        var total = config.luaFiles.Count + config.resFiles.Count;
        var current = 0;
        action?.Invoke(0, total, CopyingText);
        var frameStart = Time.realtimeSinceStartup;
        foreach (var record in config.AllFiles())
        {
            // Files are copied one after another within the frame while its copy budget lasts; a
            // copy that needs steps of its own is awaited, and the next frame starts a new budget.
            var rest = FileHelper.CopyToDataPathNow(record.fileName);
            if (rest is not null)
            {
                yield return MResourceModule.Instance.StartFiber(rest);
            }
            if (action is not null)
            {
                current++;
                action(current, total, CopyingText);
            }
            if (rest is not null || Time.realtimeSinceStartup - frameStart >= CopyBudgetSeconds())
            {
                yield return null;
                frameStart = Time.realtimeSinceStartup;
            }
        }
        OnComplete?.Invoke(true, "复制资源完成");
        yield return null;
    }

    /// <summary>Half a frame at the target frame rate (60 when unpaced): the rest of the frame draws the splash.</summary>
    private static float CopyBudgetSeconds() => 0.5f / (Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);

    private IEnumerator CoCopyResConfig(Action<int, int, string>? action)
    {
        yield return MResourceModule.Instance.StartFiber(FileHelper.CopyToDataPath(MResourceModule.ResConfig));
        yield return new WaitForEndOfFrame();
        EngineLog.Log("复制资源文件完成");
        action?.Invoke(1, 1, "正在复制配置文件");
        OnComplete?.Invoke(true, "复制资源完成");
    }
}
