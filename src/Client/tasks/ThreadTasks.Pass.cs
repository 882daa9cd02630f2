using Engine.Diagnostics;

namespace Frame.Game.Utility;

public sealed partial class ThreadTasks
{
    private const int InitialFlagCount = 100;

    private readonly List<TaskGroup> _groupSnapshot = [];
    private bool[] _tasksToRemove = new bool[InitialFlagCount];
    private bool[] _groupsToRemove = new bool[InitialFlagCount];

    /// <summary>
    /// The per-frame pass: runs queued main-thread tasks, reports finished threaded tasks, drops
    /// both, takes in the tasks queued meanwhile, then delivers the results of completed
    /// synchronous groups and unregisters completed groups.
    /// </summary>
    protected override void Update()
    {
        var seen = ReportTasks();
        RemoveReportedAndTakeQueued(seen);
        CompleteGroups();
    }

    private static bool[] Cleared(bool[] flags, int count)
    {
        if (flags.Length < count)
        {
            return new bool[count];
        }
        Array.Clear(flags, 0, count);
        return flags;
    }

    private static void RunOnMainThread(TaskRunner task)
    {
        try
        {
            if (task.Task is not null)
            {
                task.Task();
            }
            else if (task.TaskWithResult is not null)
            {
                task.Result = task.TaskWithResult();
            }
        }
        catch (Exception e)
        {
            task.Exception = e;
            ReportOutcome(task);
        }
        task.IsComplete = true;
    }

    /// <summary>Calls <see cref="TaskRunner.OnError"/> for a failed task, else <see cref="TaskRunner.OnComplete"/> for one with a result.</summary>
    private static void ReportOutcome(TaskRunner task)
    {
        var failed = task.Exception is not null;
        try
        {
            if (failed)
            {
                task.OnError?.Invoke(task.Exception!);
            }
            else if (task.ReturnsResult)
            {
                task.OnComplete?.Invoke(task.Result);
            }
        }
        catch (Exception e)
        {
            var details = Format("{0} - {1}:\nSTACK:\n{2}\nEND STACK", e.GetType(), e.Message, e.StackTrace);
            EngineLog.LogError(Format("Thread '{0}' failed to process {1} properly. {2}", task.Name, failed ? "onError" : "onComplete", details));
        }
    }

    /// <summary>Step 1, holding the list for reading: tasks added by the callbacks go to the queue. Returns how many tasks it looked at.</summary>
    private int ReportTasks()
    {
        var queues = Queues;
        queues.TaskLock.EnterReadLock();
        try
        {
            var count = queues.Tasks.Count;
            _tasksToRemove = Cleared(_tasksToRemove, count);
            for (var i = 0; i < count; i++)
            {
                var task = queues.Tasks[i];
                if (!task.IsThreaded)
                {
                    RunOnMainThread(task);
                }
                else if (task.IsComplete)
                {
                    ReportOutcome(task);
                }
                else
                {
                    continue;
                }
                _tasksToRemove[i] = true;
            }
            return count;
        }
        finally
        {
            queues.TaskLock.ExitReadLock();
        }
    }

    /// <summary>
    /// Step 2: drops the flagged tasks among the first <paramref name="seen"/> (adders only ever
    /// append, so those keep their places) and moves the queued tasks, in order, to the end.
    /// </summary>
    private void RemoveReportedAndTakeQueued(int seen)
    {
        var queues = Queues;
        queues.TaskLock.EnterWriteLock();
        try
        {
            var kept = 0;
            for (var i = 0; i < queues.Tasks.Count; i++)
            {
                if (i < seen && _tasksToRemove[i])
                {
                    continue;
                }
                queues.Tasks[kept++] = queues.Tasks[i];
            }
            queues.Tasks.RemoveRange(kept, queues.Tasks.Count - kept);

            queues.EnqueuedLock.EnterWriteLock();
            try
            {
                while (queues.Enqueued.TryDequeue(out var queued))
                {
                    queues.Tasks.Add(queued);
                }
            }
            finally
            {
                queues.EnqueuedLock.ExitWriteLock();
            }
        }
        finally
        {
            queues.TaskLock.ExitWriteLock();
        }
    }

    /// <summary>
    /// Steps 3 and 4. Group callbacks run outside the registry lock, so they may create groups
    /// and add members. A synchronous group counts as complete once its results are gathered; a
    /// group of no members is completed here.
    /// </summary>
    private void CompleteGroups()
    {
        var queues = Queues;
        queues.GroupLock.EnterReadLock();
        try
        {
            _groupSnapshot.Clear();
            _groupSnapshot.AddRange(queues.Groups.Values);
        }
        finally
        {
            queues.GroupLock.ExitReadLock();
        }
        if (_groupSnapshot.Count == 0)
        {
            return;
        }

        _groupsToRemove = Cleared(_groupsToRemove, _groupSnapshot.Count);
        var any = false;
        for (var i = 0; i < _groupSnapshot.Count; i++)
        {
            var group = _groupSnapshot[i];
            if (group.TotalThreads == 0 && !group.ResultsGathered)
            {
                // No member will ever finish it: it completes, with empty results, on this pass.
                Complete(group);
            }
            if (group.Async ? !group.AllThreadsComplete : !group.ResultsGathered)
            {
                continue;
            }
            if (!group.Async)
            {
                DeliverResults(group);
            }
            _groupsToRemove[i] = true;
            any = true;
        }
        if (any)
        {
            ThreadTaskQueues.WithWriteLock(queues.GroupLock, RemoveFlaggedGroups);
        }
        _groupSnapshot.Clear();
    }

    private static void DeliverResults(TaskGroup group)
    {
        try
        {
            group.OnComplete?.Invoke(group.Results);
        }
        catch (Exception e)
        {
            var details = Format("{0} - {1}\nSTACK:\n{2}\nENDSTACK\n", e.GetType(), e.Message, e.StackTrace);
            EngineLog.LogError(Format("Failure to handle onComplete of '{0}'. {1}", group.Name, details));
        }
    }

    private void RemoveFlaggedGroups()
    {
        var queues = Queues;
        for (var i = _groupSnapshot.Count - 1; i >= 0; i--)
        {
            if (_groupsToRemove[i])
            {
                queues.Unregister(_groupSnapshot[i]);
            }
        }
    }
}
