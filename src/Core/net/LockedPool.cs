namespace Frame.Game.Utility;

/// <summary>
/// Bounded list of idle objects behind one lock; the shared core of the buffer and packet pools.
/// Every operation, including the preparing and clearing callbacks, runs under the lock, so an
/// object is never handed to two takers and never seen half-cleared.
/// </summary>
internal sealed class LockedPool<T>(int maxPoolSize)
    where T : class
{
    private readonly Queue<T> _idle = new(maxPoolSize);

    /// <summary>Replaces the idle objects with <c>maxPoolSize</c> new ones.</summary>
    public void Fill(Func<T> create)
    {
        lock (_idle)
        {
            _idle.Clear();
            for (var i = 0; i < maxPoolSize; i++)
            {
                _idle.Enqueue(create());
            }
        }
    }

    /// <summary>Removes the oldest idle object and prepares it; null when none is idle.</summary>
    public T? TakeFirst(Action<T>? prepare = null)
    {
        lock (_idle)
        {
            if (!_idle.TryDequeue(out var item))
            {
                return null;
            }
            prepare?.Invoke(item);
            return item;
        }
    }

    /// <summary>Clears and keeps <paramref name="item"/> while fewer than <c>maxPoolSize</c> are idle; otherwise lets it go.</summary>
    public void Drop(T item, Action<T> clear)
    {
        lock (_idle)
        {
            if (_idle.Count >= maxPoolSize)
            {
                return;
            }
            clear(item);
            _idle.Enqueue(item);
        }
    }
}
