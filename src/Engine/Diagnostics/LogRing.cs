namespace Engine.Diagnostics;

/// <summary>
/// Bounded buffer of the most recent log lines, safe to write from any thread. The developer
/// console reads a snapshot on the main thread.
/// </summary>
public sealed class LogRing
{
    private readonly LogLine[] _lines;
    private readonly Lock _lock = new();
    private int _next;
    private int _count;
    private long _version;

    public LogRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new LogLine[capacity];
    }

    public int Capacity => _lines.Length;

    /// <summary>Increases on every change, so readers can skip rebuilding an unchanged view.</summary>
    public long Version
    {
        get
        {
            lock (_lock)
            {
                return _version;
            }
        }
    }

    public void Add(LogLine line)
    {
        lock (_lock)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            _count = Math.Min(_count + 1, _lines.Length);
            _version++;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            Array.Clear(_lines);
            _next = 0;
            _count = 0;
            _version++;
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public LogLine[] Snapshot()
    {
        lock (_lock)
        {
            var result = new LogLine[_count];
            var start = (_next - _count + _lines.Length) % _lines.Length;
            for (var i = 0; i < _count; i++)
            {
                result[i] = _lines[(start + i) % _lines.Length];
            }
            return result;
        }
    }
}
