using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;

namespace Frame.Game.Utility;

/// <summary>
/// Runs work on pool threads and reports the outcome on the main thread, runs queued work on the
/// main thread, and gathers threaded work into named groups whose results are delivered once.
/// The registries belong to the engine run (<see cref="ThreadTaskQueues"/>, in its services) and
/// are shared by all threads; the per-frame pass runs on one component on the scene object
/// "_ThreadTasks", kept across scene loads, made by the first enqueue on the main thread. Lock
/// order when nested: the task lock before the lock of the queued tasks, the group lock before a
/// group's member lock. Errors are logged to the engine log, which any thread may use.
/// </summary>
public sealed partial class ThreadTasks : Behaviour
{
    /// <summary>Name of the scene object that carries the runner.</summary>
    public const string RunnerObjectName = "_ThreadTasks";

    /// <summary>Longest wait of an adder for the task list before it falls back to the queue.</summary>
    public const int AddLockTimeoutMs = 10;

    /// <summary>The running engine's queues, from any thread.</summary>
    private static ThreadTaskQueues Queues => EngineLoop.Current.Services.GetOrAdd<ThreadTaskQueues>();

    /// <summary>A threaded task whose result reaches <paramref name="onComplete"/>, or whose error reaches <paramref name="onError"/>, on the main thread.</summary>
    public static void EnqueueAsyncMainTask(string? name, Func<byte[]?> jobToThread, Action<byte[]?>? onComplete, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(jobToThread);
        EnsureRunner();
        Add(new TaskRunner { Name = name, TaskWithResult = jobToThread, OnComplete = onComplete, OnError = onError, ReturnsResult = true, IsThreaded = true });
    }

    /// <summary>
    /// A threaded member of the registered group <paramref name="groupName"/>; its result is
    /// reported only through the group, under <paramref name="name"/>. Raises
    /// <see cref="KeyNotFoundException"/> when no such group is registered.
    /// </summary>
    public static void EnqueueAsyncMainTask(string? name, string groupName, Func<byte[]?> jobToThread, Action<byte[]?>? onComplete, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        ArgumentNullException.ThrowIfNull(jobToThread);
        EnsureRunner();
        AddToGroup(new TaskRunner { Name = name, GroupName = groupName, TaskWithResult = jobToThread, OnComplete = onComplete, OnError = onError, ReturnsResult = true, IsThreaded = true });
    }

    /// <summary>A threaded member of the registered group <paramref name="groupName"/>, reported only through the group.</summary>
    public static void EnqueueAsyncMainTask(string? name, string groupName, Func<byte[]?> task, Action<Exception>? onError) =>
        EnqueueAsyncMainTask(name, groupName, task, null, onError);

    /// <summary>A threaded task without a result; an error reaches <paramref name="onError"/> on the main thread.</summary>
    public static void EnqueueAsyncTask(string? name, Action taskToRun, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(taskToRun);
        EnsureRunner();
        Add(new TaskRunner { Name = name, Task = taskToRun, OnError = onError, ReturnsResult = false, IsThreaded = true });
    }

    /// <summary>A task run on the main thread by the next per-frame pass; an error reaches <paramref name="onError"/>.</summary>
    public static void EnqueueSyncedMainTask(string? name, Action task, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(task);
        EnsureRunner();
        Add(new TaskRunner { Name = name, Task = task, OnError = onError, ReturnsResult = false, IsThreaded = false });
    }

    /// <summary>
    /// Registers a group that completes when <paramref name="totalThreads"/> members have
    /// finished; a group of 0 members completes with empty results on the next pass. The name
    /// must be free: a registered name raises <see cref="ArgumentException"/>.
    /// </summary>
    public static TaskGroup CreateGroup(string groupName, int totalThreads, bool async, Action<Dictionary<string, object?>>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        ArgumentOutOfRangeException.ThrowIfNegative(totalThreads);
        EnsureRunner();
        var queues = Queues;
        var group = new TaskGroup { Name = groupName, TotalThreads = totalThreads, Async = async, OnComplete = onComplete, Queues = queues };
        ThreadTaskQueues.WithWriteLock(queues.GroupLock, () => queues.Groups.Add(groupName, group));
        return group;
    }

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        EngineLog.LogError(Format("{0} - {1}:\n{2}", exception.GetType(), exception.Message, exception.StackTrace));
    }

    protected override void OnDestroy() => EngineLoop.CurrentOrNull?.Services.Remove(this);

    /// <summary>
    /// Makes the runner exist, on the main thread only: engine objects belong to it, so calls
    /// from other threads leave that to the next main-thread call.
    /// </summary>
    private static void EnsureRunner()
    {
        if (MainThread.IsMainThread)
        {
            EngineLoop.Current.Services.GetOrAdd(static () =>
            {
                var host = SceneObject.Find(RunnerObjectName) ?? new SceneObject(RunnerObjectName);
                var component = host.GetComponent<ThreadTasks>() ?? host.AddComponent<ThreadTasks>();
                DontDestroyOnLoad(host);
                return component;
            });
        }
    }

    /// <summary>
    /// Appends to the task list when it is free within <see cref="AddLockTimeoutMs"/>, otherwise
    /// to the queue that the per-frame pass drains (the path of tasks added from the pass's own
    /// callbacks, which hold the list for reading); then hands a threaded task to the pool.
    /// </summary>
    private static void Add(TaskRunner task)
    {
        var queues = Queues;
        task.Queues = queues;
        // With locks that refuse recursion, a reader (the pass, on this very thread) must not try for the write lock.
        if (queues.TaskLock.CurrentReadCount == 0 && queues.TaskLock.TryEnterWriteLock(AddLockTimeoutMs))
        {
            try
            {
                queues.Tasks.Add(task);
            }
            finally
            {
                queues.TaskLock.ExitWriteLock();
            }
        }
        else
        {
            queues.Enqueue(task);
        }
        if (task.IsThreaded)
        {
            ThreadPool.QueueUserWorkItem(ThreadExecuter, task);
        }
    }

    private static void AddToGroup(TaskRunner task)
    {
        var queues = Queues;
        task.Queues = queues;
        var group = queues.FindGroup(task.GroupName!)
            ?? throw new KeyNotFoundException(Format("No group named '{0}' found. Declare with ThreadTasks.CreateGroup", task.GroupName));
        group.MemberLock.EnterWriteLock();
        try
        {
            task.PositionInGroup = group.TaskRunners.Count;
            group.TaskRunners.Add(task);
        }
        finally
        {
            group.MemberLock.ExitWriteLock();
        }
        ThreadPool.QueueUserWorkItem(ThreadExecuter, task);
    }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
