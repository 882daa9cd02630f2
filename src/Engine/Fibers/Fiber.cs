using System.Collections;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Fibers;

/// <summary>
/// A step sequence run by the frame loop on behalf of a host component. It runs at once up to
/// its first yield. A yielded <see cref="IEnumerator"/> runs inline as a nested sequence: it starts
/// at once and its parent resumes in the frame it ends. A step that throws is logged and its
/// sequence counts as ended (a nested one hands control back to its parent). Yielding another
/// fiber waits until it ends; a stopped fiber counts as ended for those waiting on it.
/// Yielding null (or any object of no wait kind) waits one frame.
/// </summary>
public sealed class Fiber : YieldInstruction
{
    private readonly List<IEnumerator> _stack = new(2);
    private readonly FiberScheduler? _scheduler;
    private List<Fiber>? _waiters;
    private FiberWait _wait;
    private object? _waitTarget;
    private double _wakeAt;
    private int _parkedFrame;

    internal Fiber(Component host, IEnumerator routine, FiberScheduler scheduler)
    {
        Host = host;
        _scheduler = scheduler;
        _stack.Add(routine);
    }

    private Fiber()
    {
        IsDone = true;
    }

    public bool IsDone { get; private set; }

    internal Component? Host { get; }

    internal static Fiber Ended() => new();

    internal void Start() => Advance();

    /// <summary>Ends the fiber now, running the finally blocks of its pending sequences.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            if (_stack[i] is IDisposable disposable)
            {
                Behaviour.Guard(disposable.Dispose);
            }
        }
        Complete();
    }

    /// <summary>Whether a fiber parked in the frame phase may resume now.</summary>
    internal bool IsReady(int frame, double gameTime, double realTime)
    {
        if (frame <= _parkedFrame)
        {
            return false;
        }
        switch (_wait)
        {
            case FiberWait.GameTime:
                return gameTime >= _wakeAt;
            case FiberWait.RealTime:
                return realTime >= _wakeAt;
            case FiberWait.Custom:
                try
                {
                    return !((CustomYieldInstruction)_waitTarget!).keepWaiting;
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                    return true;
                }
            case FiberWait.Async:
                return ((AsyncOperation)_waitTarget!).isDone;
            default:
                return true;
        }
    }

    internal void Resume()
    {
        _wait = FiberWait.None;
        _waitTarget = null;
        Advance();
    }

    private void Advance()
    {
        while (!IsDone)
        {
            var top = _stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                moved = false;
            }
            if (IsDone)
            {
                return;
            }
            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    Complete();
                    return;
                }
                continue;
            }
            if (Park(top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the fiber goes straight on.</summary>
    private bool Park(object? yielded)
    {
        var scheduler = _scheduler!;
        var time = scheduler.Time;
        _parkedFrame = time.FrameCount;
        if (yielded is null)
        {
            return ParkInFramePhase(FiberWait.NextFrame, null, 0);
        }
        switch (yielded)
        {
            case CustomYieldInstruction custom:
                return ParkInFramePhase(FiberWait.Custom, custom, 0);
            case IEnumerator nested:
                _stack.Add(nested);
                return false;
            case Fiber other:
                if (other.IsDone)
                {
                    return false;
                }
                _wait = FiberWait.Fiber;
                (other._waiters ??= []).Add(this);
                return true;
            case WaitForEndOfFrame:
                _wait = FiberWait.EndOfFrame;
                scheduler.ParkUntilEndOfFrame(this);
                return true;
            case WaitForSeconds seconds:
                return ParkInFramePhase(FiberWait.GameTime, null, time.Time + seconds.Seconds);
            case WaitForSecondsRealtime seconds:
                return ParkInFramePhase(FiberWait.RealTime, null, time.Realtime + seconds.Seconds);
            case AsyncOperation operation:
                return ParkInFramePhase(FiberWait.Async, operation, 0);
            default:
                return ParkInFramePhase(FiberWait.NextFrame, null, 0);
        }
    }

    private bool ParkInFramePhase(FiberWait wait, object? target, double wakeAt)
    {
        _wait = wait;
        _waitTarget = target;
        _wakeAt = wakeAt;
        _scheduler!.ParkInFramePhase(this);
        return true;
    }

    private void Complete()
    {
        IsDone = true;
        _stack.Clear();
        _waitTarget = null;
        Host?.ForgetFiber(this);
        var waiters = _waiters;
        _waiters = null;
        if (waiters is null)
        {
            return;
        }
        foreach (var waiter in waiters)
        {
            if (!waiter.IsDone)
            {
                waiter.Resume();
            }
        }
    }
}
