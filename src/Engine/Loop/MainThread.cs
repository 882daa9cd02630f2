using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Loop;

/// <summary>
/// Hand-over point from other threads to the engine's main thread. Posted actions run in order
/// at the start of the next frame; an action posted while the queue is being drained runs the
/// frame after. An exception thrown by an action is logged and the others still run.
/// </summary>
public static class MainThread
{
    // Process-wide, since any thread posts without an engine at hand; each new engine binds its
    // own thread and drops what the last one left queued.
    private static readonly ConcurrentQueue<Action> _queue = new();
    private static int _mainThreadId = -1;

    /// <summary>Callable from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>In debug builds, fails when called off the engine's main thread.</summary>
    [Conditional("DEBUG")]
    public static void AssertMainThread()
    {
        if (_mainThreadId != -1 && !IsMainThread)
        {
            throw new InvalidOperationException("Engine objects may only be used on the main thread; hand work over with MainThread.Post.");
        }
    }

    /// <summary>Makes the calling thread the main thread and drops whatever an earlier engine left queued.</summary>
    internal static void Bind()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        _queue.Clear();
    }

    internal static void Drain()
    {
        for (var pending = _queue.Count; pending > 0 && _queue.TryDequeue(out var action); pending--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
