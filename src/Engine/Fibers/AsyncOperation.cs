namespace Engine.Fibers;

/// <summary>
/// An operation that finishes over later frames (scene and bundle loads, requests). A fiber that
/// yields it resumes in the fiber phase of the first frame on which it is done.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }

    public float progress { get; protected set; }

    public int priority { get; set; }

    /// <summary>Raised once when done, on the main thread; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (isDone)
            {
                value?.Invoke(this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done (progress 1) and raises <see cref="completed"/>.</summary>
    protected internal void Finish()
    {
        if (isDone)
        {
            return;
        }
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    protected internal void ReportProgress(float value) => progress = Math.Clamp(value, 0f, 0.999f);
}
