using System.Collections.Concurrent;
using Server.Storage;
using Server.Wire;

namespace Server.Game;

/// <summary>
/// The running tables of one host and which player holds which seat. Creates tables, runs their
/// loops and answers what tables report (<see cref="ITableHost"/>). Thread-safe.
/// </summary>
public sealed class TableDirectory(GameOptions options, IAccountStore store, FrameWriter writer, TimeProvider time, ILoggerFactory loggers)
    : ITableHost, IAsyncDisposable
{
    private readonly ConcurrentDictionary<long, Table> _tables = new();
    private readonly ConcurrentDictionary<long, SeatRef> _seats = new();
    private readonly ConcurrentDictionary<long, Task> _loops = new();
    private readonly ILogger _logger = loggers.CreateLogger<Table>();
    private long _lastId;

    public int Count => _tables.Count;

    /// <summary>Opens a table with these seats and starts its loop; the humans among them hold their seats from now on.</summary>
    public Table Open(TableRules rules, IReadOnlyList<SeatAssignment> seats)
    {
        ArgumentNullException.ThrowIfNull(seats);
        var id = Interlocked.Increment(ref _lastId);
        var random = new Random(options.WallSeed is { } seed ? unchecked(seed + (int)id) : System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue));
        var table = new Table(id, rules, seats, options, this, time, _logger, writer, random);
        _tables[id] = table;
        for (var seat = 0; seat < seats.Count; seat++)
        {
            if (!seats[seat].IsBot)
            {
                _seats[seats[seat].PlayerId] = new SeatRef(id, seat);
            }
        }
        _loops[id] = Task.Run(table.RunAsync);
        return table;
    }

    public bool TryGet(long tableId, out Table table) => _tables.TryGetValue(tableId, out table!);

    public bool TryFindSeat(long playerId, out SeatRef seat) => _seats.TryGetValue(playerId, out seat);

    void ITableHost.SeatReleased(long tableId, long playerId)
    {
        if (_seats.TryGetValue(playerId, out var seat) && seat.TableId == tableId)
        {
            _seats.TryRemove(new KeyValuePair<long, SeatRef>(playerId, seat));
        }
    }

    void ITableHost.TableClosed(long tableId)
    {
        _tables.TryRemove(tableId, out _);
        _loops.TryRemove(tableId, out _);
    }

    Task ITableHost.RecordRoundAsync(FinishedRound round, CancellationToken cancellationToken) =>
        store.RecordRoundAsync(round, cancellationToken);

    /// <summary>Closes every table and waits for their loops to end.</summary>
    public async ValueTask DisposeAsync()
    {
        var loops = _loops.Values.ToList();
        foreach (var table in _tables.Values)
        {
            table.Post(new CloseTable("server stopping"));
        }
        await Task.WhenAll(loops).ConfigureAwait(false);
    }
}
