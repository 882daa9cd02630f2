using System.Collections.Concurrent;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Platform;
using Frame.Game.Utility;

namespace Mirel;

/// <summary>
/// The framework's hand-over point from other threads: callbacks queued from any thread run on
/// the main thread in the next frame, and the threads started here are asked to stop when the
/// application quits or the component is destroyed. Lives on the scene object "[AsyncManager]",
/// kept across scene loads; create it on the main thread (its first <see cref="Instance"/>),
/// after which any thread may use it.
/// </summary>
public sealed class MAsyncManager : Behaviour
{
    public const string ObjectName = "[AsyncManager]";

    // Other threads add while the main thread drains: a concurrent queue, not a bare list.
    private readonly ConcurrentQueue<Action> _mainThreadCalls = new();
    private readonly Lock _threadsLock = new();
    private readonly Dictionary<Thread, CancellationTokenSource> _threads = [];

    /// <summary>The engine run's manager, created on first use; null while the application is not playing or once it has begun to quit.</summary>
    public static MAsyncManager? Instance =>
        Application.isPlaying ? EngineLoop.Current.Services.GetOrAdd(static () => KeptComponent.Create<MAsyncManager>(ObjectName)) : null;

    /// <summary>How long <see cref="StopAllThreads"/> waits, in all, for the threads to end.</summary>
    public int StopTimeoutMs { get; set; } = 2000;

    /// <summary>Threads started here that have neither ended nor been asked to stop.</summary>
    public int ThreadCount
    {
        get
        {
            lock (_threadsLock)
            {
                return _threads.Count;
            }
        }
    }

    /// <summary>Queues <paramref name="callback"/> for the main thread, from any thread; it runs in the next frame, in order.</summary>
    public void AddMainThreadCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _mainThreadCalls.Enqueue(callback);
    }

    /// <summary>
    /// Starts a background thread running <paramref name="body"/> and registers it until it ends.
    /// The token asks it to stop (<see cref="StopAllThreads"/>); an error escaping the body is
    /// logged to the engine log and ends the thread.
    /// </summary>
    public Thread StartThread(string name, Action<CancellationToken> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var stop = new CancellationTokenSource();
        var thread = new Thread(() => RunThread(body, stop)) { IsBackground = true, Name = name };
        lock (_threadsLock)
        {
            _threads.Add(thread, stop);
        }
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Asks every registered thread to stop and forgets them all. Threads cannot be aborted: it
    /// waits up to <see cref="StopTimeoutMs"/> in all for them to end and logs each one that did not.
    /// </summary>
    public void StopAllThreads()
    {
        Thread[] stopping;
        lock (_threadsLock)
        {
            foreach (var stop in _threads.Values)
            {
                stop.Cancel();
            }
            stopping = [.. _threads.Keys];
            _threads.Clear();
        }
        var deadline = Environment.TickCount64 + StopTimeoutMs;
        foreach (var thread in stopping)
        {
            var left = (int)Math.Max(0, deadline - Environment.TickCount64);
            if (!thread.Join(left))
            {
                Log.Warning("[MAsyncManager] Thread '{0}' did not stop within {1} ms; it runs on in the background.", thread.Name, StopTimeoutMs);
            }
        }
    }

    /// <summary>Runs the callbacks queued before this frame began; one that throws leaves the rest for the next frame.</summary>
    protected override void Update()
    {
        for (var pending = _mainThreadCalls.Count; pending > 0 && _mainThreadCalls.TryDequeue(out var callback); pending--)
        {
            callback();
        }
    }

    protected override void OnApplicationQuit() => StopAllThreads();

    protected override void OnDestroy()
    {
        StopAllThreads();
        EngineLoop.CurrentOrNull?.Services.Remove(this);
    }

    private void RunThread(Action<CancellationToken> body, CancellationTokenSource stop)
    {
        try
        {
            body(stop.Token);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        finally
        {
            // Cancel happens under this lock, so the source is never cancelled after it is disposed.
            lock (_threadsLock)
            {
                _threads.Remove(Thread.CurrentThread);
            }
            stop.Dispose();
        }
    }
}
