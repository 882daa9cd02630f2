using Engine.Diagnostics;

namespace Frame.Game.Utility;

public sealed partial class ThreadTasks
{
    /// <summary>Pool-thread entry: runs a task (<see cref="TaskRunner"/>) or a group's callback (<see cref="TaskGroup"/>).</summary>
    internal static void ThreadExecuter(object? state)
    {
        try
        {
            switch (state)
            {
                case TaskGroup group:
                    RunGroupThread(group);
                    break;
                case TaskRunner task:
                    RunTaskThread(task);
                    break;
                default:
                    throw new NotSupportedException(Format("Type '{0}' not supported!", state?.GetType()));
            }
        }
        catch (Exception e)
        {
            EngineLog.LogError(Format("Error in thread executer: {0} - {1}\nSTACK\n{2}\nENDSTACK\n", e.GetType(), e.Message, e.StackTrace));
        }
    }

    /// <summary>
    /// Runs the work, keeping its error for the main thread, then counts a group member; the
    /// worker whose count completes the group gathers its results and, for an asynchronous group,
    /// starts the group callback on the pool.
    /// </summary>
    private static void RunTaskThread(TaskRunner task)
    {
        try
        {
            if (task.ReturnsResult)
            {
                task.Result = task.TaskWithResult!();
            }
            else
            {
                task.Task!();
            }
        }
        catch (Exception e)
        {
            task.Exception = e;
        }
        task.IsComplete = true;

        if (task.GroupName is null)
        {
            return;
        }
        var group = task.Queues!.FindGroup(task.GroupName);
        if (group is null)
        {
            EngineLog.LogError(Format("Could not find group '{0}'", task.GroupName));
            return;
        }
        if (!group.CountFinishedMember() || group.HasFiredExecutor)
        {
            return;
        }
        Complete(group);
    }

    /// <summary>Gathers the group's results and, for an asynchronous group, starts its callback on the pool.</summary>
    private static void Complete(TaskGroup group)
    {
        group.GatherResults();
        if (group.Async)
        {
            ThreadPool.QueueUserWorkItem(ThreadExecuter, group);
            group.MarkExecutorFired();
        }
    }

    private static void RunGroupThread(TaskGroup group)
    {
        try
        {
            group.OnComplete?.Invoke(group.Results);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        var queues = group.Queues!;
        ThreadTaskQueues.WithWriteLock(queues.GroupLock, () => queues.Unregister(group));
    }
}
