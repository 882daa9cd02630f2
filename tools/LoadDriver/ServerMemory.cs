using System.Globalization;

namespace LoadDriver;

/// <summary>
/// Samples the resident memory of one server process (Linux /proc) and keeps the highest value seen,
/// and the processor time it has used since the first sample.
/// </summary>
internal sealed class ServerMemory(int? pid)
{
    /// <summary>Clock ticks of /proc/PID/stat per second (USER_HZ, 100 on Linux).</summary>
    private const double TicksPerSecond = 100;

    private long? _firstTicks;

    public int? Pid => pid;

    public long PeakBytes { get; private set; }

    /// <summary>Processor time (user and system) between the first and the last sample.</summary>
    public TimeSpan ProcessorTime { get; private set; }

    public long LastBytes { get; private set; }

    public async Task SampleAsync(CancellationToken cancellationToken)
    {
        if (pid is null)
        {
            return;
        }
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        try
        {
            do
            {
                Sample();
            }
            while (await timer.WaitForNextTickAsync(cancellationToken).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            Sample();
        }
    }

    private void Sample()
    {
        var status = $"/proc/{pid}/status";
        if (!File.Exists(status))
        {
            return;
        }
        SampleTicks();
        foreach (var line in File.ReadLines(status))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                var kilobytes = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                LastBytes = kilobytes * 1024;
                PeakBytes = Math.Max(PeakBytes, LastBytes);
            }
        }
    }

    private void SampleTicks()
    {
        try
        {
            // The fields after the command's closing parenthesis: utime and stime are the 12th and 13th.
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            _firstTicks ??= ticks;
            ProcessorTime = TimeSpan.FromSeconds((ticks - _firstTicks.Value) / TicksPerSecond);
        }
        catch (IOException)
        {
            // The process has ended (a node killed during the run): its last figures stand.
        }
    }
}
