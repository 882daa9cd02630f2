namespace Server.Security;

/// <summary>
/// Counts failures per key (an account name, an address) in a fixed window that starts at the first
/// failure; a key with <c>limit</c> failures is blocked until its window ends. At most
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
