/*
 * Collects durations under a lock, so that many clients can share one recorder, and sorts them
 * when a percentile is asked for.
 */
namespace LoadDriver;

/// <summary>Round-trip times in microseconds from many clients at once; percentiles when the run is over.</summary>
internal sealed class LatencyRecorder
{
    private readonly Lock _lock = new();
    private readonly List<long> _micros = new(1 << 20);

    public void Add(TimeSpan elapsed)
    {
        lock (_lock)
        {
            _micros.Add((long)elapsed.TotalMicroseconds);
        }
    }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _micros.Count;
            }
        }
    }

    public TimeSpan Percentile(double p)
    {
        lock (_lock)
        {
            if (_micros.Count == 0)
            {
                return TimeSpan.Zero;
            }
            _micros.Sort();
            // Nearest rank: for p = 50 and 4 values, ceil(2) - 1 = 1 picks the second smallest.
            // The clamp keeps p = 0 at index 0.
            var index = (int)Math.Clamp(Math.Ceiling(p / 100 * _micros.Count) - 1, 0, _micros.Count - 1);
            return TimeSpan.FromMicroseconds(_micros[index]);
        }
    }
}
