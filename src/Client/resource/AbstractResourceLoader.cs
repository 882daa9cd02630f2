using System.Collections;
using Engine.Core;
using Engine.Loop;

namespace Mirel;

/// <summary>
/// Base of every loader. Loaders are obtained only through a concrete loader's static <c>Load</c>
/// (which calls <see cref="AutoNew{T}"/>): asking twice for the same loader type and
/// <see cref="Url"/> gives the same loader, each request adds a reference and each
/// <see cref="Release()"/> drops one. At zero the loader is parked, not destroyed: a request
/// before the next sweep of the cache (driven by the resource module each frame, at most once per
/// <see cref="GcIntervalTime"/>) revives it with its result; the sweep disposes it. Callbacks run
/// when the load ends; added to a completed loader they run one frame later for an asynchronous
/// loader and at once for a synchronous one. A loader disposed before its load ended frees what
/// the load brings when it ends. Main thread.
/// </summary>
public abstract partial class AbstractResourceLoader : IAsyncObject
{
    private readonly List<LoaderDelgate> _afterFinishedCallbacks = [];
    private float _progress;
    private string _desc = string.Empty;

    /// <summary>Mode of the latest request.</summary>
    protected LoaderMode _loaderMode;

    /// <summary>The loaded result (a bundle, an asset, bytes...), or empty.</summary>
    public object? ResultObject { get; private set; }

    /// <summary>The load has finished, with or without success.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The load finished without a usable result.</summary>
    public bool IsError { get; private set; }

    /// <summary>A private loader, not in the shared table.</summary>
    public bool IsForceNew { get; private set; }

    /// <summary>The reference count dropped to zero: parked for disposal.</summary>
    public bool IsReadyDisposed { get; private set; }

    /// <summary>Called when the loader is disposed.</summary>
    public List<Action> DisposeEvent { get; } = [];

    /// <summary>Real time (seconds since start) at <see cref="Init"/>; -1 before.</summary>
    public float InitTiming { get; private set; } = -1f;

    /// <summary>Real time at <see cref="OnFinish"/>; -1 before.</summary>
    public float FinishTiming { get; private set; } = -1f;

    /// <summary>Outstanding requests.</summary>
    public int RefCount { get; private set; }

    /// <summary>The path the loader was made for: its key in the shared table.</summary>
    public string Url { get; private set; } = string.Empty;

    /// <summary>Called with the new text whenever <see cref="Desc"/> is set.</summary>
    public List<Action<string>> SetDescEvent { get; } = [];

    public object? AsyncResult => ResultObject;

    public virtual string AsyncMessage => string.Empty;

    public bool IsSuccess => !IsError && IsPresent(ResultObject) && !IsReadyDisposed;

    /// <summary>Seconds from <see cref="Init"/> to <see cref="OnFinish"/> once completed, else -1.</summary>
    public float FinishUsedTime => IsCompleted ? FinishTiming - InitTiming : -1f;

    /// <summary>0 at <see cref="Init"/>, 1 at <see cref="OnFinish"/>; loaders may report more finely.</summary>
    public virtual float Progress
    {
        get => _progress;
        set => _progress = value;
    }

    /// <summary>A free description for debugging displays.</summary>
    public virtual string Desc
    {
        get => _desc;
        set
        {
            _desc = value ?? string.Empty;
            foreach (var callback in SetDescEvent.ToArray())
            {
                callback(_desc);
            }
        }
    }

    /// <summary>Whether the loader was disposed (by the sweep or <see cref="ForceDispose"/>).</summary>
    protected bool IsDisposed { get; private set; }

    public virtual void Revive() => IsReadyDisposed = false;

    /// <summary>Registers a completion callback (see the class summary); null is ignored.</summary>
    public virtual void AddCallback(LoaderDelgate? callback)
    {
        if (callback is null)
        {
            return;
        }
        if (!IsCompleted)
        {
            _afterFinishedCallbacks.Add(callback);
            return;
        }
        if (!IsPresent(ResultObject))
        {
            Log.Warning("Null ResultAsset {0}", Url);
        }
        if (IsAsync())
        {
            MResourceModule.Instance.StartFiber(CallNextFrame(callback));
        }
        else
        {
            callback(IsPresent(ResultObject), ResultObject);
        }
    }

    public virtual bool IsAsync() => _loaderMode == LoaderMode.Async;

    /// <summary>Drops one reference; at zero the loader is parked until the next sweep.</summary>
    public virtual void Release()
    {
        var debug = Engine.Platform.Application.isDebugBuild;
        if (IsReadyDisposed && debug)
        {
            Log.Warning("[{0}]Too many dipose! {1}, Count: {2}", GetType().Name, Url, RefCount);
        }
        RefCount--;
        if (RefCount > 0)
        {
            return;
        }
        if (debug)
        {
            if (RefCount < 0)
            {
                Log.Error("[{3}]RefCount< 0, {0} : {1}, NowRefCount: {2}, Will be fix to 0", GetType().Name, Url, RefCount, GetType());
                RefCount = 0;
            }
            if (UnUsesLoaders.ContainsKey(this))
            {
                Log.Error("[{1}]UnUsesLoader exists: {0}", this, GetType());
            }
        }
        Cache.UnUsesLoaders[this] = Time.time;
        IsReadyDisposed = true;
        OnReadyDisposed();
    }

    /// <summary><see cref="Release()"/>, then with <paramref name="now"/> every parked loader is disposed at once (<see cref="MResourceModule.Collect"/>).</summary>
    public virtual void Release(bool now)
    {
        Release();
        if (now)
        {
            MResourceModule.Collect();
        }
    }

    /// <summary>Disposes at once whatever the count (meant for a loader with one reference).</summary>
    public virtual void ForceDispose()
    {
        if (RefCount != 1)
        {
            Log.Warning("[ForceDisose]Use force dispose to dispose loader, recommend this loader RefCount == 1");
        }
        Dispose();
    }

    public override string ToString() => $"{GetType().Name}({Url})";

    /// <summary>Resets the state for a new load; a loader calls it first, then starts its load.</summary>
    protected virtual void Init(string url, object?[] args)
    {
        InitTiming = Time.realtimeSinceStartup;
        ResultObject = null;
        IsReadyDisposed = false;
        IsError = false;
        IsCompleted = false;
        Url = url;
        Progress = 0f;
    }

    /// <summary>
    /// Called by the loader exactly once when its load ends: records the result and runs the
    /// callbacks with (success, result), the result being empty for a parked or disposed loader.
    /// </summary>
    /// <summary>
    /// Waits for a bundle this loader depends on. When this loader is disposed meanwhile, or the
    /// bundle fails (logged with <paramref name="url"/>), it releases the bundle through
    /// <paramref name="releaseBundle"/> and finishes empty: the caller checks <see cref="IsCompleted"/>
    /// after the wait and stops when it is set.
    /// </summary>
    protected IEnumerator WaitForBundle(AssetBundleLoader bundleLoader, string url, Action releaseBundle)
    {
        ArgumentNullException.ThrowIfNull(bundleLoader);
        ArgumentNullException.ThrowIfNull(releaseBundle);
        while (!bundleLoader.IsCompleted)
        {
            yield return null;
            if (IsReadyDisposed)
            {
                releaseBundle();
                OnFinish(null);
                yield break;
            }
        }
        if (!bundleLoader.IsSuccess)
        {
            Log.Error("[AssetFileLoader]Load BundleLoader Failed(Error) when Finished: {0}", url);
            releaseBundle();
            OnFinish(null);
        }
    }

    protected virtual void OnFinish(object? resultObj)
    {
        ResultObject = resultObj;
        var handed = IsReadyDisposed || IsDisposed ? null : ResultObject;
        FinishTiming = Time.realtimeSinceStartup;
        Progress = 1f;
        IsError = !IsPresent(handed);
        IsCompleted = true;
        var callbacks = _afterFinishedCallbacks.ToArray();
        _afterFinishedCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            callback(IsSuccess, handed);
        }
        if (IsReadyDisposed)
        {
            Log.Trace("[BaseResourceLoader:OnFinish]时，准备Disposed {0}", Url);
        }
        if (IsDisposed)
        {
            // Disposed while loading: nothing was freed then, so what the load brought is freed now.
            DoDispose();
        }
    }

    /// <summary>
    /// Whether the result no longer stands for what a new load would give (its source changed);
    /// such a loader is not revived once parked. False in the base.
    /// </summary>
    protected virtual bool IsOutdated => false;

    /// <summary>Hook when parked; nothing in the base.</summary>
    protected virtual void OnReadyDisposed()
    {
    }

    /// <summary>Frees the loaded resource; called once the loader is disposed and its load has ended.</summary>
    protected virtual void DoDispose()
    {
    }

    /// <summary>Whether <paramref name="value"/> is there: not null and, for an engine object, not destroyed.</summary>
    protected static bool IsPresent(object? value) => value is not null && value is not EngineObject { IsDestroyed: true };

    /// <summary>Runs once: a loader both forced and swept (or swept twice) is disposed only the first time.</summary>
    private void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        foreach (var callback in DisposeEvent.ToArray())
        {
            callback();
        }
        if (!IsForceNew)
        {
            var table = GetTypeDict(GetType());
            if (table.TryGetValue(Url, out var held) && ReferenceEquals(held, this))
            {
                table.Remove(Url);
            }
            else
            {
                Log.Warning("[{0}:Dispose]No Url: {1}, Cur RefCount: {2}", GetType().Name, Url, RefCount);
            }
        }
        IsDisposed = true;
        if (IsCompleted)
        {
            DoDispose();
        }
    }

    private IEnumerator CallNextFrame(LoaderDelgate callback)
    {
        yield return null;
        callback(IsPresent(ResultObject), ResultObject);
    }
}
