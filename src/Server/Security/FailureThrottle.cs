namespace Server.Security;

/// <summary>
/// Counts failures (or attempts) per key (an account name, an address) in a fixed window that starts
/// at the first one; a key with <c>limit</c> of them is blocked until its window ends. At most
/// <c>capacity</c> keys are tracked: expired windows are dropped first, then the oldest. Thread-safe.
/// </summary>
public sealed class FailureThrottle
{
    private readonly TimeProvider _time;
    private readonly int _limit;
    private readonly TimeSpan _window;
    private readonly int _capacity;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);

    public FailureThrottle(TimeProvider time, int limit, TimeSpan window, int capacity)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(window, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _time = time;
        _limit = limit;
        _window = window;
        _capacity = capacity;
    }

    public bool IsBlocked(string key)
    {
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            return _windows.TryGetValue(key, out var window) && window.Ends > now && window.Failures >= _limit;
        }
    }

    public void RecordFailure(string key)
    {
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            Count(key, now);
        }
    }

    /// <summary>
    /// Counts one more for <paramref name="key"/> unless it is blocked, in one step, so that callers
    /// racing each other cannot all pass the check before any of them is counted.
    /// </summary>
    /// <returns>False, counting nothing, when the key is blocked.</returns>
    public bool TryRecord(string key)
    {
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            if (_windows.TryGetValue(key, out var window) && window.Ends > now && window.Failures >= _limit)
            {
                return false;
            }
            Count(key, now);
            return true;
        }
    }

    /// <summary>Takes back one count of <see cref="TryRecord"/> (an attempt that turned out not to be a failure).</summary>
    public void Refund(string key)
    {
        lock (_lock)
        {
            if (_windows.TryGetValue(key, out var window) && window.Failures > 0)
            {
                _windows[key] = window with { Failures = window.Failures - 1 };
            }
        }
    }

    private void Count(string key, DateTimeOffset now)
    {
        if (_windows.TryGetValue(key, out var window) && window.Ends > now)
        {
            _windows[key] = window with { Failures = window.Failures + 1 };
            return;
        }
        if (_windows.Count >= _capacity)
        {
            MakeRoom(now);
        }
        _windows[key] = new Window(1, now + _window);
    }

    public void Reset(string key)
    {
        lock (_lock)
        {
            _windows.Remove(key);
        }
    }

    private void MakeRoom(DateTimeOffset now)
    {
        foreach (var (key, window) in _windows)
        {
            if (window.Ends <= now)
            {
                _windows.Remove(key);
            }
        }
        if (_windows.Count >= _capacity)
        {
            _windows.Remove(_windows.MinBy(pair => pair.Value.Ends).Key);
        }
    }

    private readonly record struct Window(int Failures, DateTimeOffset Ends);
}
