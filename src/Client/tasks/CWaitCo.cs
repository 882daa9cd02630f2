using System.Collections;
using Engine.Core;
using Engine.Fibers;

namespace Mirel;

/// <summary>
/// Callbacks run after a time, after a number of calls, once a set of conditions is clear, or once
/// a started operation says it has finished. The waits are fibers on the module host
/// (<see cref="AppEngine.EngineInstance"/>), which must exist. Main thread.
/// </summary>
public static class CWaitCo
{
    /// <summary>A condition a wait holds for while <see cref="ShouldWait"/> is set.</summary>
    public interface IWaitable
    {
        bool ShouldWait { get; }
    }

    /// <summary>Tells a <see cref="WaitCallback"/> wait that its operation has finished.</summary>
    public delegate void CWaitCoBreak();

    /// <summary>Starts an operation and calls the break callback when it has finished.</summary>
    public delegate void WaitCallbackDelegate(CWaitCoBreak breaker);

    /// <summary>Calls <paramref name="callback"/> once, after <paramref name="time"/> seconds of game time.</summary>
    public static Fiber TimeCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Host().StartFiber(TimeCallbackSteps(time, callback));
    }

    /// <summary>A callback that counts its calls: the <paramref name="count"/>-th call and every later one call <paramref name="callback"/>.</summary>
    public static Action After(int count, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var calls = 0;
        return () =>
        {
            if (calls < count)
            {
                calls++;
            }
            if (calls >= count)
            {
                callback();
            }
        };
    }

    /// <summary>
    /// Calls <paramref name="okCallback"/> once, on the first frame on which none of
    /// <paramref name="waits"/> (taken as they are now) waits; with none, at once.
    /// </summary>
    public static Fiber Wait(IEnumerable<IWaitable> waits, Action okCallback)
    {
        ArgumentNullException.ThrowIfNull(waits);
        ArgumentNullException.ThrowIfNull(okCallback);
        IWaitable[] conditions = [.. waits];
        if (Array.IndexOf(conditions, null) >= 0)
        {
            throw new ArgumentException("The waits must not contain null.", nameof(waits));
        }
        return Host().StartFiber(WaitSteps(conditions, okCallback));
    }

    public static Fiber Wait(IWaitable wait, Action okCallback)
    {
        ArgumentNullException.ThrowIfNull(wait);
        return Wait([wait], okCallback);
    }

    /// <summary>
    /// Calls <paramref name="func"/> at once with a break callback; the returned wait ends on the
    /// first frame after the break callback has been called.
    /// </summary>
    public static Fiber WaitCallback(WaitCallbackDelegate func)
    {
        ArgumentNullException.ThrowIfNull(func);
        return Host().StartFiber(WaitCallbackSteps(func));
    }

    private static AppEngine Host()
    {
        var host = AppEngine.EngineInstance;
        Debuger.Assert(!host.IsNull(), "CWaitCo needs the module host AppEngine.EngineInstance");
        return host!;
    }

    private static IEnumerator TimeCallbackSteps(float time, Action callback)
    {
        yield return new WaitForSeconds(time);
        callback();
    }

    private static IEnumerator WaitSteps(IWaitable[] waits, Action okCallback)
    {
        while (Array.Exists(waits, static w => w.ShouldWait))
        {
            yield return null;
        }
        okCallback();
    }

    private static IEnumerator WaitCallbackSteps(WaitCallbackDelegate func)
    {
        var finished = false;
        func(() => finished = true);
        do
        {
            yield return null;
        }
        while (!finished);
    }
}
