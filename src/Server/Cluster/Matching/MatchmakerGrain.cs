using Google.Protobuf;
using Mahjong.Protocol;
using Orleans.Concurrency;
using Server.Cluster.Links;
using Server.Cluster.Players;
using Server.Cluster.Tables;
using Server.Game;
using Server.Lobby;

namespace Server.Cluster.Matching;

/// <inheritdoc cref="IMatchmakerGrain"/>
/// <remarks>
/// The queue lives in this activation only: a node that dies takes its queues with it, and their
/// players ask again. Whether a player holds a seat is asked of their pass before they are queued.
/// Calls interleave while tables are being opened (the queue is changed only between awaits), so
/// that one busy rule set opens its tables side by side.
/// </remarks>
[Reentrant]
public sealed partial class MatchmakerGrain(GameOptions options, TimeProvider time, ILogger<MatchmakerGrain> logger)
    : Grain, IMatchmakerGrain
{
    /// <summary>Table ids stay below 2^53, which every client reads exactly.</summary>
    private const long TableIdLimit = 1L << 53;

    private readonly List<(Waiter Waiter, long Since)> _queue = [];
    private IGrainTimer? _fillTimer;

    private TableRules Rules => TableRules.Find(this.GetPrimaryKeyString())
        ?? throw new InvalidOperationException("No such rule set: " + this.GetPrimaryKeyString());

    public async Task<QueueResult> EnqueueAsync(Waiter waiter)
    {
        ArgumentNullException.ThrowIfNull(waiter);
        if (_queue.Any(w => w.Waiter.PlayerId == waiter.PlayerId))
        {
            return QueueResult.AlreadyQueued;
        }
        if (await GrainFactory.GetGrain<IPlayerPassGrain>(waiter.PlayerId).SeatAsync().ConfigureAwait(true) is not null)
        {
            return QueueResult.HoldsSeat;
        }
        // Told before it can be seated, so that the answer comes before the ticket.
        await TellAsync(waiter, [Delivery.Of(waiter.LinkKey, new QuickMatchReply { Result = (int)ResultCode.ResultOk })]).ConfigureAwait(true);
        if (_queue.Any(w => w.Waiter.PlayerId == waiter.PlayerId))
        {
            // Queued by another call meanwhile.
            return QueueResult.AlreadyQueued;
        }
        _queue.Add((waiter, time.GetTimestamp()));
        await MatchAsync().ConfigureAwait(true);
        return QueueResult.Queued;
    }

    public Task<bool> CancelAsync(long playerId, string linkKey) =>
        Task.FromResult(_queue.RemoveAll(w => w.Waiter.PlayerId == playerId && w.Waiter.LinkKey == linkKey) > 0);

    /// <summary>Opens the tables the queue makes, side by side.</summary>
    private async Task MatchAsync()
    {
        var groups = new List<List<Waiter>>();
        while (_queue.Count >= Round.SeatCount)
        {
            groups.Add(Take(Round.SeatCount));
        }
        var now = time.GetTimestamp();
        while (_queue.Count > 0 && time.GetElapsedTime(_queue[0].Since, now) >= options.BotFillDelay)
        {
            groups.Add(Take(Math.Min(_queue.Count, Round.SeatCount - 1)));
        }
        ArmFillTimer(now);
        await Task.WhenAll(groups.Select(OpenAsync)).ConfigureAwait(true);
    }

    private List<Waiter> Take(int count)
    {
        var group = _queue.GetRange(0, count).Select(w => w.Waiter).ToList();
        _queue.RemoveRange(0, count);
        return group;
    }

    private async Task OpenAsync(List<Waiter> group)
    {
        var tableId = Random.Shared.NextInt64(1, TableIdLimit);
        var seats = group.Select(w => new SeatPlayer(w.PlayerId, w.Nickname, w.Score)).ToList();
        while (seats.Count < Round.SeatCount)
        {
            var bot = SeatAssignment.Bot(seats.Count);
            seats.Add(new SeatPlayer(bot.PlayerId, bot.Nickname, bot.Score));
        }
        await GrainFactory.GetGrain<ITableGrain>(tableId).OpenAsync(Rules.Id, seats).ConfigureAwait(true);
        LogMatched(tableId, group.Count);
        await Task.WhenAll(group.Select((waiter, seat) => SeatAsync(waiter, tableId, seat))).ConfigureAwait(true);
    }

    /// <summary>Gives the waiter the seat and sends them its ticket.</summary>
    private async Task SeatAsync(Waiter waiter, long tableId, int seat)
    {
        var ticket = await GrainFactory.GetGrain<IPlayerPassGrain>(waiter.PlayerId).TakeSeatAsync(new SeatAt(tableId, seat, Rules.Id)).ConfigureAwait(true);
        var match = new MatchFound
        {
            TableId = tableId,
            Seat = seat,
            RuleSet = Rules.Id,
            Ticket = ByteString.CopyFrom(ticket),
            GameHost = waiter.GameHost,
            GamePort = (uint)waiter.GamePort,
        };
        await TellAsync(waiter, [Delivery.Of(waiter.LinkKey, match)]).ConfigureAwait(true);
    }

    /// <summary>A waiter whose node cannot be reached holds their seat all the same, and finds it by rejoining.</summary>
    private async Task TellAsync(Waiter waiter, IReadOnlyList<Delivery> deliveries)
    {
        try
        {
            await waiter.Node.DeliverAsync(deliveries).ConfigureAwait(true);
        }
#pragma warning disable CA1031 // Whatever the failure, the others of the group are told.
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogUntold(e, waiter.PlayerId);
        }
    }

    private void ArmFillTimer(long now)
    {
        _fillTimer?.Dispose();
        _fillTimer = null;
        if (_queue.Count == 0)
        {
            return;
        }
        var due = options.BotFillDelay - time.GetElapsedTime(_queue[0].Since, now);
        _fillTimer = this.RegisterGrainTimer(
            _ => MatchAsync(),
            new GrainTimerCreationOptions(due < TimeSpan.Zero ? TimeSpan.Zero : due, Timeout.InfiniteTimeSpan));
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Player {PlayerId} could not be told of their table: their node is not reached")]
    private partial void LogUntold(Exception exception, long playerId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {TableId} matched with {Humans} players")]
    private partial void LogMatched(long tableId, int humans);
}
