using System.Globalization;

namespace LoadDriver;

/// <summary>Samples the resident memory of the server process (Linux /proc) and keeps the highest value seen.</summary>
internal sealed class ServerMemory(int? pid)
{
    public long PeakBytes { get; private set; }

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
}
