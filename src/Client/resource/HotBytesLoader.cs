using System.Collections;
using Engine.Platform;

namespace Mirel;

/// <summary>
/// The raw bytes of a file under the resource roots, shared per relative path: synchronously read
/// from the data directory or the package, or asynchronously through a <see cref="MWebLoader"/>
/// (passed through <see cref="MAssetBundleParser.BundleBytesFilter"/>). A file found nowhere or
/// unreadable ends empty. A parked loader is revived only while the lookup still finds the file it
/// read: once an update has replaced that file the next request loads afresh. Main thread.
/// </summary>
public sealed class HotBytesLoader : AbstractResourceLoader
{
    private MWebLoader? _wwwLoader;
    private bool _isParser;
    private string _fullUrl = string.Empty;
    private ResourceFileIdentity _source;

    /// <summary>The loaded bytes; null until loaded, on failure and after disposal.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The loader of the file at <paramref name="path"/>; <paramref name="isParser"/>: pass synchronously read bytes through <see cref="AssetBundleEncryptHelper.Decrypt"/>.</summary>
    public static HotBytesLoader Load(string path, LoaderMode loaderMode, bool isParser = false) =>
        AutoNew<HotBytesLoader>(path, null, false, loaderMode, isParser);

    /// <summary>
    /// The file's bytes from the root the lookup picks; null (logged) when it is found nowhere or
    /// cannot be read.
    /// </summary>
    public static byte[]? LoadSync(string url)
    {
        var type = MResourceModule.GetResourceFullPath(url, false, out var path);
        try
        {
            switch (type)
            {
                case MResourcePathPriorityType.PersistentDataPathPriority:
                    return MResourceModule.ReadAllBytes(path);
                case MResourcePathPriorityType.InAppPathPriority:
                    return MResourceModule.LoadSyncFromStreamingAssets(url);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[HotBytesLoader]Cannot read {0}: {1}", url, e.Message);
            return null;
        }
        if (Application.isDebugBuild)
        {
            Log.Error("[HotBytesLoader]Error Path: {0}", url);
        }
        return null;
    }

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        _isParser = args.Length > 0 && args[0] is true;
        MResourceModule.Instance.StartFiber(CoLoad(url));
    }

    /// <summary>The file the lookup finds now is not the one read (replaced, or a data-directory copy now stands in front of it).</summary>
    protected override bool IsOutdated => _source != ResourceFileIdentity.Of(Url);

    protected override void DoDispose()
    {
        _wwwLoader?.Release();
        _wwwLoader = null;
        Bytes = null;
    }

    private IEnumerator CoLoad(string url)
    {
        _source = ResourceFileIdentity.Of(url);
        if (!IsAsync())
        {
            Bytes = LoadSync(url);
            if (_isParser && Bytes is not null)
            {
                Bytes = AssetBundleEncryptHelper.Decrypt(Bytes);
            }
            OnFinish(Bytes);
            yield break;
        }
        if (MResourceModule.GetResourceFullPath(url, true, out _fullUrl) == MResourcePathPriorityType.Invalid)
        {
            if (Application.isDebugBuild)
            {
                Log.Error("[HotBytesLoader]Error Path: {0}", url);
            }
            OnFinish(null);
            yield break;
        }
        _wwwLoader = MWebLoader.Load(_fullUrl, null);
        while (!_wwwLoader.IsCompleted)
        {
            Progress = _wwwLoader.Progress;
            yield return null;
        }
        if (!_wwwLoader.IsSuccess || _wwwLoader.Www is null)
        {
            Log.Error("[HotBytesLoader]Error Load WWW: {0}", url);
            OnFinish(null);
            yield break;
        }
        Bytes = MAssetBundleParser.BundleBytesFilter(string.Empty, _wwwLoader.Www.bytes);
        OnFinish(Bytes);
    }
}
