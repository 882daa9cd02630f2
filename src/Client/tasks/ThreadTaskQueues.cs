namespace Frame.Game.Utility;

/// <summary>
/// What <see cref="ThreadTasks"/> keeps for one engine run, shared by all threads: the task list,
/// the queue of tasks added while the list is held, and the registered groups, each behind its
/// own lock (the lock order is <see cref="ThreadTasks"/>'s). A task and a group carry the queues
/// they were added to, so that a worker that ends after its run never touches the next run's.
/// </summary>
internal sealed class ThreadTaskQueues
{
    public Dictionary<string, TaskGroup> Groups { get; } = [];

    public ReaderWriterLockSlim GroupLock { get; } = new(LockRecursionPolicy.NoRecursion);

    public List<TaskRunner> Tasks { get; } = [];

    public ReaderWriterLockSlim TaskLock { get; } = new(LockRecursionPolicy.NoRecursion);

    /// <summary>Tasks added while <see cref="Tasks"/> was held; the per-frame pass moves them over.</summary>
    public Queue<TaskRunner> Enqueued { get; } = new();

    public ReaderWriterLockSlim EnqueuedLock { get; } = new(LockRecursionPolicy.NoRecursion);

    /// <summary>Queues <paramref name="task"/> under <see cref="EnqueuedLock"/> for the pass to move over.</summary>
    public void Enqueue(TaskRunner task)
    {
        EnqueuedLock.EnterWriteLock();
        try
        {
            Enqueued.Enqueue(task);
        }
        finally
        {
            EnqueuedLock.ExitWriteLock();
        }
    }

    public TaskGroup? FindGroup(string groupName)
    {
        GroupLock.EnterReadLock();
        try
        {
            return Groups.GetValueOrDefault(groupName);
        }
        finally
        {
            GroupLock.ExitReadLock();
        }
    }

    /// <summary>Unregisters <paramref name="group"/> if its name still maps to it (a later group may reuse a freed name). The caller holds <see cref="GroupLock"/> for writing.</summary>
    public void Unregister(TaskGroup group)
    {
        if (Groups.TryGetValue(group.Name, out var registered) && ReferenceEquals(registered, group))
        {
            Groups.Remove(group.Name);
        }
    }

    public static void WithWriteLock(ReaderWriterLockSlim rwLock, Action action)
    {
        rwLock.EnterWriteLock();
        try
        {
            action();
        }
        finally
        {
            rwLock.ExitWriteLock();
        }
    }
}
