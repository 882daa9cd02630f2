using System.Diagnostics;

namespace Engine.Loop;

/// <summary>Wall-clock real time from a monotonic stopwatch.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public void OnFrame(double deltaSeconds)
    {
    }
}
