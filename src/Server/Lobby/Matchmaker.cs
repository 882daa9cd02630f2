using Google.Protobuf;
using Mahjong.Protocol;
using Server.Connections;
using Server.Game;
using Server.Hosting;
using Server.Security;
using Server.Storage;

namespace Server.Lobby;

/// <summary>
/// Quick match: one queue per rule set. Four waiting players make a table at once; when the first in
/// a queue has waited <see cref="GameOptions.BotFillDelay"/>, bots take the seats left empty. Each
/// player of a new table gets a one-time ticket for their seat through their lobby connection; a
/// queued player is told so on that connection before anything else. Whether a player holds a
/// seat, waits, or is being seated changes only under one lock, so no player can be queued twice
/// or seated at two tables, however many lobby connections they use at once. Thread-safe.
/// </summary>
public sealed partial class Matchmaker(
    TableDirectory tables,
    TokenBook<SeatTicket> tickets,
    GameOptions options,
    ServerEndpoints endpoints,
    TimeProvider time,
    ILogger<Matchmaker> logger) : IDisposable
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, List<Waiting>> _queues = new(StringComparer.Ordinal);
    private readonly Dictionary<long, Waiting> _waiting = [];
    private readonly Dictionary<string, ITimer> _fillTimers = new(StringComparer.Ordinal);

    /// <summary>Queues the player, or tells why not; only a refusal is left to the caller to answer.</summary>
    public QueueResult Enqueue(PlayerRecord player, TableRules rules, IMessageSink link)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(link);
        List<Seated> seated;
        lock (_lock)
        {
            if (tables.TryFindSeat(player.Id, out _))
            {
                return QueueResult.HoldsSeat;
            }
            if (_waiting.ContainsKey(player.Id))
            {
                return QueueResult.AlreadyQueued;
            }
            var waiting = new Waiting(player, rules, link, time.GetTimestamp());
            _waiting[player.Id] = waiting;
            link.Send(new QuickMatchReply { Result = (int)ResultCode.ResultOk });
            QueueOf(rules).Add(waiting);
            seated = OpenTables(rules, TakeGroups(rules));
        }
        SendTickets(seated);
        return QueueResult.Queued;
    }

    /// <summary>Takes the player out of the queue; with <paramref name="link"/>, only if they queued through it.</summary>
    public bool Cancel(long playerId, IMessageSink? link = null)
    {
        lock (_lock)
        {
            if (!_waiting.TryGetValue(playerId, out var waiting) || (link is not null && !ReferenceEquals(waiting.Link, link)))
            {
                return false;
            }
            _waiting.Remove(playerId);
            QueueOf(waiting.Rules).Remove(waiting);
            return true;
        }
    }

    /// <summary>
    /// Seats players who met elsewhere (a room) together at a table of their own, in this order,
    /// bots in the seats beyond them; takes them out of any queue. <paramref name="opened"/> runs
    /// after the table opens and before the tickets go out.
    /// </summary>
    /// <returns>The table, or null (nothing changed) when one of them holds a seat already.</returns>
    public Table? SeatTogether(TableRules rules, IReadOnlyList<(PlayerRecord Player, IMessageSink Link)> players, Action<Table> opened)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(opened);
        List<Seated> seated;
        lock (_lock)
        {
            if (players.Any(p => tables.TryFindSeat(p.Player.Id, out _)))
            {
                return null;
            }
            foreach (var (player, _) in players)
            {
                if (_waiting.Remove(player.Id, out var queued))
                {
                    QueueOf(queued.Rules).Remove(queued);
                }
            }
            var now = time.GetTimestamp();
            seated = OpenTables(rules, [[.. players.Select(p => new Waiting(p.Player, rules, p.Link, now))]]);
        }
        opened(seated[0].Table);
        SendTickets(seated);
        return seated[0].Table;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var timer in _fillTimers.Values)
            {
                timer.Dispose();
            }
            _fillTimers.Clear();
        }
    }

    private List<Waiting> QueueOf(TableRules rules)
    {
        if (!_queues.TryGetValue(rules.Id, out var queue))
        {
            queue = [];
            _queues[rules.Id] = queue;
        }
        return queue;
    }

    /// <summary>Under the lock: full groups first, then bots for the longest waiters whose time is up.</summary>
    private List<List<Waiting>> TakeGroups(TableRules rules)
    {
        var queue = QueueOf(rules);
        var groups = new List<List<Waiting>>();
        while (queue.Count >= Round.SeatCount)
        {
            groups.Add(Take(queue, Round.SeatCount));
        }
        var now = time.GetTimestamp();
        while (queue.Count > 0 && time.GetElapsedTime(queue[0].Since, now) >= options.BotFillDelay)
        {
            groups.Add(Take(queue, Math.Min(queue.Count, Round.SeatCount - 1)));
        }
        if (queue.Count > 0)
        {
            ArmFillTimer(rules, options.BotFillDelay - time.GetElapsedTime(queue[0].Since, now));
        }
        return groups;
    }

    private List<Waiting> Take(List<Waiting> queue, int count)
    {
        var group = queue.GetRange(0, count);
        queue.RemoveRange(0, count);
        foreach (var waiting in group)
        {
            _waiting.Remove(waiting.Player.Id);
        }
        return group;
    }

    private void ArmFillTimer(TableRules rules, TimeSpan due)
    {
        if (_fillTimers.TryGetValue(rules.Id, out var timer))
        {
            timer.Change(due, Timeout.InfiniteTimeSpan);
            return;
        }
        _fillTimers[rules.Id] = time.CreateTimer(
            static state =>
            {
                var (matchmaker, rules) = ((Matchmaker, TableRules))state!;
                matchmaker.OnFillTimer(rules);
            },
            (this, rules),
            due,
            Timeout.InfiniteTimeSpan);
    }

    private void OnFillTimer(TableRules rules)
    {
        List<Seated> seated;
        lock (_lock)
        {
            seated = OpenTables(rules, TakeGroups(rules));
        }
        SendTickets(seated);
    }

    /// <summary>Under the lock: opens a table per group, from which moment its players hold their seats.</summary>
    private List<Seated> OpenTables(TableRules rules, List<List<Waiting>> groups)
    {
        var seated = new List<Seated>();
        foreach (var group in groups)
        {
            var seats = new List<SeatAssignment>(Round.SeatCount);
            seats.AddRange(group.Select(w => new SeatAssignment(w.Player.Id, w.Player.Nickname, w.Player.Score)));
            while (seats.Count < Round.SeatCount)
            {
                seats.Add(SeatAssignment.Bot(seats.Count));
            }
            var table = tables.Open(rules, seats);
            LogMatched(table.Id, group.Count);
            seated.AddRange(group.Select((waiting, seat) => new Seated(waiting, table, seat)));
        }
        return seated;
    }

    private void SendTickets(List<Seated> seated)
    {
        foreach (var (waiting, table, seat) in seated)
        {
            if (tickets.TryIssue(waiting.Player.Id, new SeatTicket(waiting.Player.Id, table.Id, seat), out var ticket))
            {
                waiting.Link.Send(MatchFoundFor(table, seat, ticket));
            }
            else
            {
                LogTicketsFull(waiting.Player.Id, table.Id);
            }
        }
    }

    /// <summary>The message that sends a player to their seat.</summary>
    public MatchFound MatchFoundFor(Table table, int seat, byte[] ticket)
    {
        ArgumentNullException.ThrowIfNull(table);
        return new MatchFound
        {
            TableId = table.Id,
            Seat = seat,
            RuleSet = table.Rules.Id,
            Ticket = ByteString.CopyFrom(ticket),
            GameHost = endpoints.PublicHost,
            GamePort = (uint)endpoints.GamePort,
        };
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {TableId} matched with {Humans} players")]
    private partial void LogMatched(long tableId, int humans);

    [LoggerMessage(Level = LogLevel.Warning, Message = "No ticket for player {PlayerId} to table {TableId}: every ticket of the book is held; the player can rejoin")]
    private partial void LogTicketsFull(long playerId, long tableId);

    private sealed record Waiting(PlayerRecord Player, TableRules Rules, IMessageSink Link, long Since);

    private sealed record Seated(Waiting Waiting, Table Table, int Seat);
}
