namespace Frame.Game.Utility;

/// <summary>
/// A named group of threaded tasks whose results are delivered together, once, when the last of
/// <see cref="TotalThreads"/> members has finished: on the main thread, or on a pool thread when
/// <see cref="Async"/>. Members are added under the group's own member lock; the completion count
/// changes only by indivisible increments, and the worker whose increment completes the group is
/// the only one that gathers <see cref="Results"/>.
/// </summary>
public sealed class TaskGroup
{
    private int _numberOfThreadsComplete;
    private volatile bool _resultsGathered;
    private volatile bool _hasFiredExecutor;

    /// <summary>Members that have finished.</summary>
    public int NumberOfThreadsComplete => Volatile.Read(ref _numberOfThreadsComplete);

    public string Name { get; init; } = string.Empty;

    public int TotalThreads { get; init; }

    /// <summary>True: <see cref="OnComplete"/> runs on a pool thread; false: on the main thread.</summary>
    public bool Async { get; init; }

    /// <summary>Member name to member result (null for a member whose work failed); filled when the group completes.</summary>
    public Dictionary<string, object?> Results { get; init; } = [];

    /// <summary>Members in the order they were added; guarded by the group's member lock.</summary>
    public List<TaskRunner> TaskRunners { get; init; } = [];

    public Action<Dictionary<string, object?>>? OnComplete { get; init; }

    /// <summary>Set once the pool-thread group callback has been started.</summary>
    public bool HasFiredExecutor => _hasFiredExecutor;

    public bool AllThreadsComplete => NumberOfThreadsComplete == TotalThreads;

    /// <summary>A new group with an empty member list and an empty results map.</summary>
    public static TaskGroup Empty => new();

    /// <summary>
    /// Guards <see cref="TaskRunners"/>. It lives on the group rather than in a registry beside it,
    /// so the worker that completes a group still has it after the main thread has unregistered the group.
    /// </summary>
    internal ReaderWriterLockSlim MemberLock { get; } = new(LockRecursionPolicy.NoRecursion);

    /// <summary>The engine run's queues the group is registered in.</summary>
    internal ThreadTaskQueues? Queues { get; init; }

    /// <summary>Set after the results have been gathered: only then does the main thread treat the group as complete.</summary>
    internal bool ResultsGathered => _resultsGathered;

    /// <summary>Counts one finished member; true for the one call that makes the count reach <see cref="TotalThreads"/>.</summary>
    internal bool CountFinishedMember() => Interlocked.Increment(ref _numberOfThreadsComplete) == TotalThreads;

    /// <summary>Copies each member's result under its name, in member order (a later member with the same name wins).</summary>
    internal void GatherResults()
    {
        MemberLock.EnterReadLock();
        try
        {
            foreach (var member in TaskRunners)
            {
                // A member without a name has no key to report its result under.
                if (member.Name is not null)
                {
                    Results[member.Name] = member.Result;
                }
            }
        }
        finally
        {
            MemberLock.ExitReadLock();
        }
        _resultsGathered = true;
    }

    internal void MarkExecutorFired() => _hasFiredExecutor = true;
}
