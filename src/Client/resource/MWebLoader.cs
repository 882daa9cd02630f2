using System.Collections;
using Engine.Fibers;
using Engine.Loop;
using Engine.Web;

namespace Mirel;

/// <summary>
/// One engine web request (file:// or http(s)://), shared per URL. Requests wait on a stack and a
/// monitor on the resource module starts them, newest first, a frame after the first one waits:
/// at most <see cref="MAX_WWW_COUNT"/> run at once. While <see cref="MResourceModule.LoadByQueue"/>
/// is set they start in batches: the waiting ones only once every request started before has
/// ended (<see cref="AbstractResourceLoader.GetCount{T}"/>). The result is the finished
/// <see cref="WebRequest"/>; a failed request or one whose loader was released meanwhile ends
/// empty. Main thread.
/// </summary>
public sealed class MWebLoader : AbstractResourceLoader
{
    public const int MAX_WWW_COUNT = 15;

    private static Queue Requests => EngineLoop.Current.Services.GetOrAdd<Queue>();

    /// <summary>Game time the request started at.</summary>
    public float BeginLoadTime { get; private set; }

    /// <summary>Game time the load finished at.</summary>
    public float FinishLoadTime { get; private set; }

    /// <summary>The engine request once started; null before and after disposal.</summary>
    public WebRequest? Www { get; private set; }

    /// <summary>Requests in flight.</summary>
    public static int WWWLoadingCount => Requests.LoadingCount;

    /// <summary>Loaders waiting to start, newest on top.</summary>
    public static IReadOnlyCollection<MWebLoader> WWWLoadersStack => Requests.Waiting;

    /// <summary>Called with the URL of every request that succeeds.</summary>
    public static List<Action<string>> WWWFinishCallback => Requests.FinishCallbacks;

    /// <summary>Bytes downloaded so far.</summary>
    public long Size => Www?.downloadedBytes ?? 0;

    /// <summary>Bytes per second of game time, once completed.</summary>
    public float LoadSpeed => IsCompleted && FinishLoadTime > BeginLoadTime ? Size / (FinishLoadTime - BeginLoadTime) : 0f;

    public static MWebLoader Load(string url, LoaderDelgate? callback) => AutoNew<MWebLoader>(url, callback, false, LoaderMode.Async);

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        var state = Requests;
        state.Waiting.Push(this);
        if (state.Monitor is null || state.Monitor.IsDone)
        {
            state.Monitor = MResourceModule.Instance.StartFiber(Monitor(state));
        }
    }

    protected override void OnFinish(object? resultObj)
    {
        FinishLoadTime = Time.time;
        base.OnFinish(resultObj);
    }

    protected override void DoDispose()
    {
        Www?.Dispose();
        Www = null;
    }

    private static IEnumerator Monitor(Queue state)
    {
        yield return null;
        while (state.Waiting.Count > 0)
        {
            // In queue mode the waiting requests start only once those started before have ended
            // (the waiting ones are themselves loading, so they are not counted).
            if (MResourceModule.LoadByQueue && GetCount<MWebLoader>() > state.Waiting.Count)
            {
                yield return null;
                continue;
            }
            while (state.LoadingCount < MAX_WWW_COUNT && state.Waiting.Count > 0)
            {
                var loader = state.Waiting.Pop();
                MResourceModule.Instance.StartFiber(loader.Request(state));
            }
            yield return null;
        }
        state.Monitor = null;
    }

    private IEnumerator Request(Queue state)
    {
        MResourceModule.LogRequest("WWW", Url);
        var begin = Time.realtimeSinceStartup;
        var www = WebRequest.Get(Url);
        Www = www;
        BeginLoadTime = Time.time;
        state.LoadingCount++;
        while (!www.isDone)
        {
            Progress = www.progress;
            yield return null;
        }
        state.LoadingCount--;
        Progress = 1f;
        if (IsReadyDisposed)
        {
            Log.Error("[MWebLoader]Too early release: {0}", Url);
            OnFinish(null);
            yield break;
        }
        if (www.error is not null)
        {
            var protocol = MResourceModule.FileProtocol;
            if (Url.StartsWith(protocol, StringComparison.Ordinal))
            {
                var path = Url[protocol.Length..];
                Log.Error("File {0} Exist State: {1}", path, File.Exists(path));
            }
            Log.Error("[MWebLoader:Error]{0} {1}", www.error, Url);
            OnFinish(null);
            yield break;
        }
        MResourceModule.LogLoadTime("WWW", Url, begin);
        foreach (var callback in state.FinishCallbacks.ToArray())
        {
            callback(Url);
        }
        Desc = $"{www.bytes.Length / 1024}K";
        OnFinish(www);
    }

    /// <summary>The web loaders' shared state for one engine run.</summary>
    private sealed class Queue
    {
        public int LoadingCount { get; set; }

        public Stack<MWebLoader> Waiting { get; } = new();

        public Fiber? Monitor { get; set; }

        public List<Action<string>> FinishCallbacks { get; } = [];
    }
}
