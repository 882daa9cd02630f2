using Engine.Loop;
using Engine.Platform;

namespace Mirel;

/// <summary>The shared table of loaders and the sweep of parked ones; one table per engine run.</summary>
public abstract partial class AbstractResourceLoader
{
    /// <summary>Minimum parking time before a sweep may dispose a loader, in seconds.</summary>
    public const float LoaderDisposeTime = 0f;

    private static LoaderCache Cache => EngineLoop.Current.Services.GetOrAdd<LoaderCache>();

    /// <summary>Parked loaders with the game time they were parked at.</summary>
    public static IReadOnlyDictionary<AbstractResourceLoader, float> UnUsesLoaders => Cache.UnUsesLoaders;

    /// <summary>Seconds between sweeps: 1 in the editor, 5 in a debug build, 10 in a release build.</summary>
    public static float GcIntervalTime => Application.isEditor ? 1f : Application.isDebugBuild ? 5f : 10f;

    /// <summary>The inner table of a loader type (made when missing): <c>Url</c> to its shared loader.</summary>
    public static Dictionary<string, AbstractResourceLoader> GetTypeDict(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var pool = Cache.LoadersPool;
        if (!pool.TryGetValue(type, out var table))
        {
            table = new Dictionary<string, AbstractResourceLoader>(StringComparer.Ordinal);
            pool[type] = table;
        }
        return table;
    }

    /// <summary>Loaders of type <typeparamref name="T"/> in the shared table that are still loading.</summary>
    public static int GetCount<T>()
        where T : AbstractResourceLoader => GetTypeDict(typeof(T)).Values.Count(loader => !loader.IsCompleted);

    /// <summary>Sweeps when there was no sweep yet or <see cref="GcIntervalTime"/> has passed since the last one.</summary>
    public static void CheckGcCollect()
    {
        var last = Cache.LastGcTime;
        if (last < 0f || Time.time - last >= GcIntervalTime)
        {
            ImmediatelyGcCollect();
        }
    }

    /// <summary>Sweeps now and restarts the interval.</summary>
    public static void ImmediatelyGcCollect()
    {
        DoGarbageCollect();
        Cache.LastGcTime = Time.time;
    }

    /// <summary>
    /// Disposes every loader parked for at least <see cref="LoaderDisposeTime"/>. A loader whose
    /// disposal raises is logged and the sweep goes on; loaders parked by these disposals wait
    /// for the next sweep.
    /// </summary>
    public static void DoGarbageCollect()
    {
        var state = Cache;
        var now = Time.time;
        var toRemove = state.CacheLoaderToRemoveFromUnUsed;
        foreach (var (loader, parkedAt) in state.UnUsesLoaders)
        {
            if (now - parkedAt >= LoaderDisposeTime)
            {
                toRemove.Add(loader);
            }
        }
        for (var i = toRemove.Count - 1; i >= 0; i--)
        {
            var loader = toRemove[i];
            state.UnUsesLoaders.Remove(loader);
            toRemove.RemoveAt(i);
            try
            {
                loader.Dispose();
            }
            catch (Exception e)
            {
                Log.LogException(e);
            }
        }
        if (toRemove.Count > 0)
        {
            Log.Error("[DoGarbageCollect]CacheLoaderToRemoveFromUnUsed muse be empty!!");
        }
    }

    /// <summary>Disposes the parked shared loader of <paramref name="url"/> when it is outdated, so that the request loads afresh.</summary>
    private static void DropOutdated(Dictionary<string, AbstractResourceLoader> table, string url)
    {
        if (table.TryGetValue(url, out var shared) && shared.IsReadyDisposed && shared.IsOutdated)
        {
            Cache.UnUsesLoaders.Remove(shared);
            shared.Dispose();
        }
    }

    /// <summary>
    /// The loader of type <typeparamref name="T"/> for <paramref name="url"/>: the shared one
    /// (revived when parked and not outdated, not initialised again) unless <paramref name="forceCreateNew"/>, else
    /// a new one (stored in the table unless forced) whose <see cref="Init"/> starts the load. Adds
    /// a reference and <paramref name="callback"/>. A loader whose <see cref="Init"/> raises is not kept.
    /// </summary>
    protected static T AutoNew<T>(string url, LoaderDelgate? callback = null, bool forceCreateNew = false, LoaderMode mode = LoaderMode.Async, params object?[] initArgs)
        where T : AbstractResourceLoader, new()
    {
        var table = GetTypeDict(typeof(T));
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("[{0}:AutoNew]url为空", typeof(T));
        }
        url ??= string.Empty;
        T loader;
        if (!forceCreateNew)
        {
            DropOutdated(table, url);
        }
        if (!forceCreateNew && table.TryGetValue(url, out var shared))
        {
            loader = (T)shared;
            loader._loaderMode = mode;
            if (loader.RefCount < 0)
            {
                Log.Error("Error RefCount!");
            }
        }
        else
        {
            loader = new T();
            if (!forceCreateNew)
            {
                table[url] = loader;
            }
            loader._loaderMode = mode;
            loader.IsForceNew = forceCreateNew;
            try
            {
                loader.Init(url, initArgs ?? []);
            }
            catch
            {
                if (!forceCreateNew)
                {
                    table.Remove(url);
                }
                throw;
            }
        }
        loader.RefCount++;
        if (Cache.UnUsesLoaders.Remove(loader))
        {
            loader.Revive();
        }
        loader.AddCallback(callback);
        return loader;
    }
}
