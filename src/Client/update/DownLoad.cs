using Engine.Web;
using Mirel;

namespace BrackelCode;

/// <summary>
/// One HTTP download of one file, sent at once. With writing on, the body streams into a
/// temporary name beside <see cref="FilePath"/> (never more than the size limit), is checked
/// against the expected MD5 when one is given (ignoring case), and only then moved into place;
/// otherwise nothing at <see cref="FilePath"/> changes. The request times out when nothing
/// arrives for <see cref="UpdateSettings.StallTimeout"/>. The outcome is logged. Main thread.
/// </summary>
public sealed class DownLoad
{
    public const string TemporarySuffix = ".download";

    public HttpRequest Req;
    public string FileName;
    public string FilePath;
    public bool IsComplete;
    internal bool IsWriteIn;
    public Action<HttpRequest, long, long>? delegateProgress;
    public Action<HttpRequest, HttpResponse?>? delegateFinished;

    private readonly string? _expectedMd5;

    /// <summary>
    /// The scripts' download: sends a GET of <paramref name="uriStr"/>; with <paramref name="isWriteIn"/>
    /// the body goes to <paramref name="filepath"/>, which must lie in the data folder (<see cref="ScriptPaths"/>).
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The file would be written outside the data folder.</exception>
    public DownLoad(string uriStr, bool isWriteIn, string filepath, bool disableCache)
        : this(new Uri(uriStr, UriKind.Absolute), isWriteIn, isWriteIn ? ScriptPaths.ForWriting(filepath) : filepath ?? string.Empty, disableCache, HttpRequest.DefaultMaxBodyBytes, null)
    {
    }

    private DownLoad(Uri uri, bool isWriteIn, string filepath, bool disableCache, long maxBytes, string? expectedMd5)
    {
        FileName = uri.Segments[^1];
        IsWriteIn = isWriteIn;
        FilePath = filepath;
        _expectedMd5 = expectedMd5;
        Req = new HttpRequest(uri, OnDownLoadFinsh)
        {
            OnProgress = OnProgress,
            DisableCache = disableCache,
            ConnectTimeout = UpdateSettings.ConnectTimeout,
            Timeout = UpdateSettings.RequestTimeout,
            StallTimeout = UpdateSettings.StallTimeout,
            MaxBodyBytes = maxBytes,
            BodyFile = isWriteIn ? filepath + TemporarySuffix : null,
        };
        Req.Send();
    }

    /// <summary>A download kept in memory, of at most <paramref name="maxBytes"/> bytes (the update's configuration and signature).</summary>
    internal static DownLoad Fetch(string url, long maxBytes) => new(new Uri(url, UriKind.Absolute), false, string.Empty, true, maxBytes, null);

    /// <summary>A download into <paramref name="path"/> of at most <paramref name="maxBytes"/> bytes whose MD5 must be <paramref name="md5"/>.</summary>
    internal static DownLoad ToFile(string url, string path, long maxBytes, string md5) => new(new Uri(url, UriKind.Absolute), true, path, true, maxBytes, md5);

    /// <summary>The body arrived with a success status (and, with writing on, was checked and installed).</summary>
    public bool IsSucceeded => IsAnsweredWithSuccess && (!IsWriteIn || IsInstalled);

    /// <summary>The request finished with a success status.</summary>
    public bool IsAnsweredWithSuccess => Req.State == HttpRequestState.Finished && Req.Response is { IsSuccess: true };

    /// <summary>With writing on: the body is in place at <see cref="FilePath"/>.</summary>
    public bool IsInstalled { get; private set; }

    private void OnProgress(HttpRequest request, long received, long total) => delegateProgress?.Invoke(request, received, total);

    private void OnDownLoadFinsh(HttpRequest req, HttpResponse? rep)
    {
        Log.Info("下载文件完成 OnDownLoadFinsh FilePath :" + FilePath);
        Log.Info("下载文件完成 OnDownLoadFinsh IsWriteIn :" + IsWriteIn);
        if (rep is null)
        {
            Log.Info("下载文件完成 OnDownLoadFinsh rep == null ");
        }
        else if (IsWriteIn && FilePath.Length > 0 && IsAnsweredWithSuccess)
        {
            IsInstalled = Install();
        }
        if (IsWriteIn && !IsInstalled)
        {
            File.Delete(FilePath + TemporarySuffix);
        }
        IsComplete = true;
        Log.Info("下载文件完成 OnDownLoadFinsh :" + FileName);
        var finished = delegateFinished;
        delegateFinished = null;
        finished?.Invoke(req, rep);
        LogerDownResult(req, rep);
    }

    private bool Install()
    {
        var temporary = FilePath + TemporarySuffix;
        if (_expectedMd5 is not null && !FileHelper.IsFileValid(temporary, _expectedMd5))
        {
            Log.Error("{0}: the downloaded file's MD5 {1} is not the recorded {2}; it was not installed", FileName, MD5Util.GetFileMD5(temporary), _expectedMd5);
            return false;
        }
        try
        {
            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("{0}: cannot move the download into place: {1}", FileName, e.Message);
            return false;
        }
    }

    private void LogerDownResult(HttpRequest req, HttpResponse? rep)
    {
        switch (req.State)
        {
            case HttpRequestState.Finished when rep is { IsSuccess: true }:
                Log.Info("{0} 已经下载完毕! 是否是读取缓存: {1}", FileName, rep.IsFromCache.ToString());
                break;
            case HttpRequestState.Finished:
                Log.Warning("{0} 请求成功,但是资源服务器发送错误. Status Code: {1}-{2}", FileName, rep?.StatusCode, rep?.Message);
                break;
            case HttpRequestState.Error:
                Log.Error("资源请求完成,但是发生了一个未知错误! " + (req.Exception is null ? "No Exception" : req.Exception.Message + "\n" + req.Exception.StackTrace));
                break;
            case HttpRequestState.Aborted:
                Log.Warning("{0} 用户请求终止!", FileName);
                break;
            case HttpRequestState.ConnectionTimedOut:
                Log.Warning("{0} 资源服务器连接超时!", FileName);
                break;
            case HttpRequestState.TimedOut:
                Log.Warning("{0} 资源请求没有在规定时间内完成!", FileName);
                break;
        }
    }
}
