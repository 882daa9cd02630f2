using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Server.Connections;

/// <summary>
/// Admits transports to every endpoint of one host (connection middleware in front of Kestrel's
/// handlers): at most <see cref="ConnectionOptions.MaxConnections"/> at once, at most
/// <see cref="ConnectionOptions.MaxConnectionsPerAddress"/> of them from one address. A refused
/// transport is closed before anything is read from it, and the refusal is logged: each second,
/// the first refusal of an address (up to a few addresses), then the number of the others once
/// the second is over, so a flood of refusals cannot become a flood of log lines. Thread-safe.
/// </summary>
public sealed partial class ConnectionGate(ConnectionOptions options, TimeProvider time, ILogger<ConnectionGate> logger) : IDisposable
{
    private const int LinesPerInterval = 20;

    private static readonly TimeSpan _reportInterval = TimeSpan.FromSeconds(1);

    private readonly Lock _lock = new();
    private readonly Dictionary<IPAddress, int> _perAddress = [];
    private int _open;
    private long _intervalStart = long.MinValue;
    private readonly HashSet<IPAddress> _reported = [];
    private int _unreported;
    private ITimer? _summary;

    /// <summary>Transports admitted and not yet ended.</summary>
    public int Open => Volatile.Read(ref _open);

    /// <summary>Runs <paramref name="next"/> for an admitted transport; returns at once for a refused one, which then closes.</summary>
    public async Task RunAsync(ConnectionContext context, string endpoint, ConnectionDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var address = AddressOf(context);
        var refusal = TryAdmit(address);
        if (refusal is not null)
        {
            Report(address, endpoint, refusal);
            return;
        }
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            Release(address);
        }
    }

    private static IPAddress AddressOf(ConnectionContext context)
    {
        var address = (context.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }

    /// <returns>Null when admitted, else why not.</returns>
    private string? TryAdmit(IPAddress address)
    {
        lock (_lock)
        {
            if (_open >= options.MaxConnections)
            {
                return FormattableString.Invariant($"the server holds its limit of {options.MaxConnections} connections");
            }
            _perAddress.TryGetValue(address, out var fromAddress);
            if (fromAddress >= options.MaxConnectionsPerAddress)
            {
                return FormattableString.Invariant($"the address holds its limit of {options.MaxConnectionsPerAddress} connections");
            }
            _perAddress[address] = fromAddress + 1;
            _open++;
            return null;
        }
    }

    private void Release(IPAddress address)
    {
        lock (_lock)
        {
            _open--;
            if (_perAddress.TryGetValue(address, out var fromAddress) && fromAddress > 1)
            {
                _perAddress[address] = fromAddress - 1;
            }
            else
            {
                _perAddress.Remove(address);
            }
        }
    }

    private void Report(IPAddress address, string endpoint, string reason)
    {
        lock (_lock)
        {
            var now = time.GetTimestamp();
            if (_intervalStart == long.MinValue || time.GetElapsedTime(_intervalStart, now) >= _reportInterval)
            {
                ReportUnreported();
                _intervalStart = now;
                _reported.Clear();
            }
            if (_reported.Count == LinesPerInterval || !_reported.Add(address))
            {
                _unreported++;
                _summary ??= time.CreateTimer(static state => ((ConnectionGate)state!).OnSummaryDue(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                _summary.Change(_reportInterval, Timeout.InfiniteTimeSpan);
                return;
            }
        }
        LogRefused(address, endpoint, reason);
    }

    private void OnSummaryDue()
    {
        lock (_lock)
        {
            ReportUnreported();
        }
    }

    /// <summary>Under the lock.</summary>
    private void ReportUnreported()
    {
        if (_unreported > 0)
        {
            LogUnreported(_unreported);
            _unreported = 0;
        }
    }

    public void Dispose() => _summary?.Dispose();

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection from {Address} to {Endpoint} refused: {Reason}")]
    private partial void LogRefused(IPAddress address, string endpoint, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Count} more connections refused at the limits")]
    private partial void LogUnreported(int count);
}
