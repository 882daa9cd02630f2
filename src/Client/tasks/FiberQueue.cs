using System.Collections;
using Engine.Fibers;

namespace Mirel;

/// <summary>
/// Runs step sequences with at most <c>maxActive</c> of them running at once; the others wait in
/// first-in, first-out order and each starts in the frame in which a running one ends. A sequence
/// that fails counts as ended, so the ones queued after it still run. Main thread.
/// </summary>
public sealed class FiberQueue
{
    private readonly uint _maxActive;
    private readonly Func<IEnumerator, Fiber> _start;
    private readonly Queue<IEnumerator> _queue = new();
    private uint _numActive;

    /// <param name="maxActive">Cap on running sequences, at least 1.</param>
    /// <param name="start">Starts a sequence on an engine step runner (for example a component's StartFiber).</param>
    public FiberQueue(uint maxActive, Func<IEnumerator, Fiber> start)
    {
        if (maxActive == 0)
        {
            throw new ArgumentException("Must be at least one", nameof(maxActive));
        }
        ArgumentNullException.ThrowIfNull(start);
        _maxActive = maxActive;
        _start = start;
    }

    public uint NumActive => _numActive;

    public int Waiting => _queue.Count;

    public void Run(IEnumerator sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        if (_numActive < _maxActive)
        {
            _start(Runner(sequence));
        }
        else
        {
            _queue.Enqueue(sequence);
        }
    }

    private IEnumerator Runner(IEnumerator sequence)
    {
        _numActive++;
        // Nested: the engine runs it inline, and a step that throws ends it without ending this runner.
        yield return sequence;
        _numActive--;
        if (_queue.Count > 0)
        {
            Run(_queue.Dequeue());
        }
    }
}
