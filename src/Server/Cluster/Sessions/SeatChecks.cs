using System.Collections.Concurrent;
using Server.Cluster.Links;
using Server.Connections;

namespace Server.Cluster.Sessions;

/// <summary>
/// Reminds the tables of every seat this node's game connections hold, every
/// <see cref="ClusterNodeOptions.SeatCheckInterval"/>: a table taken up on another node after its
/// own died is activated by the first reminder and takes the connection back at once; a table that
/// has closed has its connections closed here.
/// </summary>
public sealed partial class SeatChecks(NodeLinks links, ClusterNodeOptions options, TimeProvider time, ILogger<SeatChecks> logger)
    : BackgroundService
{
    private readonly ConcurrentDictionary<HeldSeat, IMessageSink> _held = new();

    public void Add(HeldSeat seat, IMessageSink link) => _held[seat] = link;

    public void Remove(HeldSeat seat) => _held.TryRemove(seat, out _);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.SeatCheckInterval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                await Task.WhenAll(_held.Select(held => CheckAsync(held.Key, held.Value))).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The node is stopping.
        }
    }

    private async Task CheckAsync(HeldSeat seat, IMessageSink link)
    {
        try
        {
            if (!await seat.Table.TouchAsync(seat.Seat, seat.PlayerId, links.Reference, seat.LinkKey).ConfigureAwait(false))
            {
                link.Close("table closed");
            }
        }
#pragma warning disable CA1031 // A table that cannot be reached now (its node has just died) is tried again at the next check.
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogUnreachable(e, seat.TableId);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {TableId} not reached for a seat check")]
    private partial void LogUnreachable(Exception exception, long tableId);
}
