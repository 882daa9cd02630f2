using System.Collections;
using Engine.Fibers;

namespace Mirel;

/// <summary>
/// A custom waitable step: a <see cref="CFiber"/> fiber that yields it starts <see cref="DoRun"/>
/// as a fiber of its own and resumes on the first tick on which <see cref="IsFinish"/> is set.
/// </summary>
public abstract class CFiberBase
{
    public bool IsFinish { get; private set; }

    /// <summary>The steps to run; they advance as <see cref="CFiber"/> steps.</summary>
    public abstract IEnumerator Wait();

    /// <summary>Runs <see cref="Wait"/> to its end: <see cref="IsFinish"/> is false meanwhile and true at the end.</summary>
    public IEnumerator DoRun()
    {
        IsFinish = false;
        var steps = Wait();
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }
        IsFinish = true;
    }

    /// <summary>Starts an engine-driven step sequence on the <see cref="CFiber"/> component.</summary>
    public static Fiber StartEngineRoutine(IEnumerator coFunc) => CFiber.Instance.StartFiber(coFunc);
}
