using System.Globalization;

namespace Frame.Game.Utility;

/// <summary>
/// One task of <see cref="ThreadTasks"/>: its work, its callbacks and its outcome. The work runs
/// on a pool thread (<see cref="IsThreaded"/>) or on the main thread; the outcome is written by
/// the thread that ran the work before <see cref="IsComplete"/> is set, and read by the main
/// thread only after it has seen <see cref="IsComplete"/>.
/// </summary>
public sealed class TaskRunner
{
    private volatile bool _isComplete;

    public string? Name { get; set; }

    /// <summary>The group the task belongs to; null for single tasks.</summary>
    public string? GroupName { get; set; }

    public int PositionInGroup { get; set; }

    public Func<byte[]?>? TaskWithResult { get; set; }

    public Action? Task { get; set; }

    /// <summary>Set once the work has run, successfully or not; publishes <see cref="Result"/> and <see cref="Exception"/>.</summary>
    public bool IsComplete
    {
        get => _isComplete;
        set => _isComplete = value;
    }

    /// <summary>Success callback of a single task with a result; run on the main thread.</summary>
    public Action<byte[]?>? OnComplete { get; set; }

    /// <summary>Error callback of a single task; run on the main thread.</summary>
    public Action<Exception>? OnError { get; set; }

    public byte[]? Result { get; set; }

    /// <summary>Carried for callers; the runner does not use it.</summary>
    public object[]? GroupResults { get; set; }

    public Exception? Exception { get; set; }

    /// <summary>Whether a worker runs <see cref="TaskWithResult"/> (true) or <see cref="Task"/> (false).</summary>
    public bool ReturnsResult { get; set; }

    public bool IsThreaded { get; set; }

    /// <summary>The engine run's queues the task was added to.</summary>
    internal ThreadTaskQueues? Queues { get; set; }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[TaskRunner: Name={0}, GroupName={1}, PositionInGroup={2}, TaskWithResult={3}, Task={4}, IsComplete={5}, OnComplete={6}, OnError={7}, Result={8}, GroupResults={9}, Exception={10}, ReturnsResult={11}, IsThreaded={12}]",
        Name,
        GroupName,
        PositionInGroup,
        TaskWithResult,
        Task,
        IsComplete,
        OnComplete,
        OnError,
        Result,
        GroupResults,
        Exception,
        ReturnsResult,
        IsThreaded);
}
