using System.Collections;
using Engine.Fibers;

namespace Mirel;

/// <summary>One fiber of <see cref="CFiber"/>: its id, its step sequence and whether it waits (is suspended). Main thread.</summary>
public sealed class CFiberWrapper
{
    internal CFiberWrapper(int fiberId, IEnumerator fiberFunc)
    {
        FiberId = fiberId;
        FiberFunc = fiberFunc;
    }

    /// <summary>Set while the fiber waits for an engine wait object or a custom waitable step, and once it is killed.</summary>
    public bool Suspend { get; internal set; }

    public int FiberId { get; }

    public IEnumerator FiberFunc { get; }

    /// <summary>Its sequence has ended or it was killed: it never advances again.</summary>
    internal bool IsEnded { get; set; }

    /// <summary>The custom waitable step the fiber waits for, if any.</summary>
    internal CFiberBase? AwaitedStep { get; set; }

    /// <summary>The engine fiber that waits for an engine wait object on the fiber's behalf, if any.</summary>
    internal Fiber? EngineWait { get; set; }
}
