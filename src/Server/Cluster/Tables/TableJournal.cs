using System.Text.Json;
using Orleans.Storage;
using Server.Cluster.Players;
using Server.Game;
using Server.Game.State;
using Server.Storage;

namespace Server.Cluster.Tables;

/// <summary>
/// The journal and host of one table grain's <see cref="Table"/>, called on the table's own loop:
/// after each message the table has handled it stores the table's state in the grain storage and
/// only then sends what the table said (<see cref="Outbox"/>), so whatever a player has seen is
/// stored. Once <see cref="Detach"/>ed (the activation ends), it stores and sends nothing more.
/// </summary>
internal sealed partial class TableJournal(
    IGrainStorage storage,
    GrainId grain,
    Outbox outbox,
    IGrainFactory grains,
    IAccountStore store,
    ILogger logger) : ITableJournal, ITableHost
{
    private const string StateName = "table";

    private readonly GrainState<StoredTable> _stored = new(new StoredTable());
    private volatile bool _closed;
    private volatile bool _detached;

    /// <summary>The table has closed, its last messages are sent and its state is gone from the store.</summary>
    public bool IsClosed => _closed;

    /// <summary>The stored state, if the table has one.</summary>
    public async Task<TableState?> ReadAsync()
    {
        await storage.ReadStateAsync(StateName, grain, _stored).ConfigureAwait(false);
        return _stored.RecordExists && _stored.State?.Snapshot is { Length: > 0 } snapshot
            ? JsonSerializer.Deserialize<TableState>(snapshot)
            : null;
    }

    public Task StoreAsync(TableState state)
    {
        _stored.State = new StoredTable { Snapshot = JsonSerializer.SerializeToUtf8Bytes(state) };
        return storage.WriteStateAsync(StateName, grain, _stored);
    }

    public void Detach() => _detached = true;

    public async ValueTask HandledAsync(Table table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (_detached)
        {
            outbox.Drop();
            return;
        }
        if (table.IsClosed)
        {
            await storage.ClearStateAsync(StateName, grain, _stored).ConfigureAwait(false);
            await outbox.SendAsync().ConfigureAwait(false);
            // Only now: a node told of the close by a seat check closes its connections, which
            // must have had the table's last words first.
            _closed = true;
            return;
        }
        if (outbox.IsEmpty)
        {
            return;
        }
        try
        {
            await StoreAsync(table.Capture()).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // A table whose state cannot be stored plays on; it would not survive its node.
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogStoreFailed(e, table.Id);
        }
        await outbox.SendAsync().ConfigureAwait(false);
    }

    public void SeatReleased(long tableId, long playerId)
    {
        if (!_detached)
        {
            grains.GetGrain<IPlayerPassGrain>(playerId).ReleaseSeatAsync(tableId).Ignore();
        }
    }

    /// <summary>Nothing to do yet: the journal hears of the close once the table has handled the message.</summary>
    public void TableClosed(long tableId)
    {
    }

    public Task RecordRoundAsync(FinishedRound round, CancellationToken cancellationToken) =>
        store.RecordRoundAsync(round, cancellationToken);

    [LoggerMessage(Level = LogLevel.Error, Message = "Table {TableId}: its state could not be stored")]
    private partial void LogStoreFailed(Exception exception, long tableId);
}
