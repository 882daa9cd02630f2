using System.Collections;
using Engine.Core;
using Engine.Fibers;
using Engine.Loop;
using Frame.Game.Utility;

namespace Mirel;

/// <summary>
/// A fiber scheduler with its own fiber ids and time scale, on the scene object "CFiber" kept
/// across scene loads. Each frame it runs a number of rounds set by <see cref="TimeScale"/>
/// (several rounds a frame above 1, one round every few frames below 1); a round takes in the
/// fibers started since the last round, advances every fiber that is not suspended by one step,
/// and drops the fibers that ended or were killed. A fiber may yield null (next round), an
/// engine wait object (the engine waits for it on this component) or a <see cref="CFiberBase"/>.
/// A step that raises ends its own fiber (the error is logged); the other fibers go on.
/// Main thread.
/// </summary>
public sealed class CFiber : Behaviour
{
    public const string ObjectName = "CFiber";

    private readonly Queue<CFiberWrapper> AddQueue = new();
    private readonly Queue<CFiberWrapper> DeleteQueue = new();
    private readonly Dictionary<int, CFiberWrapper> _fibers = [];

    /// <summary>The next fiber id; ids start at 0 and are never reused in the process.</summary>
    public static int IdGen { get; private set; }

    /// <summary>The engine run's scheduler, created on first use.</summary>
    public static CFiber Instance => EngineLoop.Current.Services.GetOrAdd(static () => KeptComponent.Create<CFiber>(ObjectName));

    /// <summary>Live fibers by id; a fiber enters it in the first round after it was started.</summary>
    public IReadOnlyDictionary<int, CFiberWrapper> Fibers => _fibers;

    /// <summary>Frames ticked so far.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>Rounds per frame; must be above 0.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Starts a fiber: its first step runs before this returns. Returns its id.</summary>
    public int PlayFiber(IEnumerator coFunc)
    {
        ArgumentNullException.ThrowIfNull(coFunc);
        var fiber = new CFiberWrapper(IdGen++, coFunc);
        Advance(fiber);
        if (!fiber.IsEnded)
        {
            AddQueue.Enqueue(fiber);
        }
        return fiber.FiberId;
    }

    /// <summary>Stops the fiber for good (its pending finally blocks run) and queues its removal. An unknown id raises <see cref="KeyNotFoundException"/>.</summary>
    public bool KillFiber(int coId)
    {
        var fiber = _fibers.GetValueOrDefault(coId)
            ?? AddQueue.FirstOrDefault(f => f.FiberId == coId)
            ?? throw new KeyNotFoundException($"No fiber with id {coId}.");
        fiber.Suspend = true;
        if (!fiber.IsEnded)
        {
            fiber.IsEnded = true;
            StopFiber(fiber.EngineWait);
            (fiber.FiberFunc as IDisposable)?.Dispose();
        }
        DeleteQueue.Enqueue(fiber);
        return true;
    }

    /// <summary>Rounds to run on frame number <paramref name="updateCount"/> at <paramref name="timeScale"/>.</summary>
    internal static int RoundsFor(float timeScale, int updateCount)
    {
        if (timeScale > 1f)
        {
            return (int)MathF.Round(timeScale);
        }
        if (timeScale < 1f)
        {
            return updateCount % (int)MathF.Round(1f / timeScale) == 0 ? 1 : 0;
        }
        return 1;
    }

    protected override void Update()
    {
        UpdateCount++;
        Debuger.Assert(TimeScale > 0f, "CFiber.TimeScale must be above 0");
        for (var rounds = RoundsFor(TimeScale, UpdateCount); rounds > 0; rounds--)
        {
            RunRound();
        }
    }

    protected override void OnDestroy() => EngineLoop.CurrentOrNull?.Services.Remove(this);

    private static IEnumerator AwaitEngine(CFiberWrapper fiber, object wait)
    {
        yield return wait;
        fiber.EngineWait = null;
        fiber.Suspend = false;
    }

    private void RunRound()
    {
        while (AddQueue.TryDequeue(out var added))
        {
            _fibers[added.FiberId] = added;
        }
        // Steps only queue starts and removals, so the map does not change while it is walked.
        foreach (var fiber in _fibers.Values)
        {
            if (fiber.IsEnded)
            {
                continue;
            }
            if (fiber.AwaitedStep is { IsFinish: true })
            {
                fiber.AwaitedStep = null;
                fiber.Suspend = false;
            }
            if (!fiber.Suspend)
            {
                Advance(fiber);
            }
        }
        while (DeleteQueue.TryDequeue(out var ended))
        {
            _fibers.Remove(ended.FiberId);
        }
    }

    private void Advance(CFiberWrapper fiber)
    {
        bool more;
        try
        {
            more = fiber.FiberFunc.MoveNext();
        }
        catch (Exception e)
        {
            // One failing fiber must not stop the round for the others, nor keep failing in every later one.
            Log.LogException(e);
            more = false;
        }
        if (!more)
        {
            fiber.IsEnded = true;
            DeleteQueue.Enqueue(fiber);
            return;
        }
        switch (fiber.FiberFunc.Current)
        {
            case CFiberBase step:
                fiber.Suspend = true;
                fiber.AwaitedStep = step;
                PlayFiber(step.DoRun());
                break;
            case YieldInstruction or CustomYieldInstruction or IEnumerator:
                fiber.Suspend = true;
                fiber.EngineWait = StartFiber(AwaitEngine(fiber, fiber.FiberFunc.Current));
                break;
            default:
                // Null or any other value: the fiber goes on in the next round.
                break;
        }
    }
}
