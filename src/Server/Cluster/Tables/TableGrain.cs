using System.Security.Cryptography;
using Mahjong.Protocol;
using Orleans.Storage;
using Server.Cluster.Links;
using Server.Game;
using Server.Storage;
using Server.Wire;

namespace Server.Cluster.Tables;

/// <inheritdoc cref="ITableGrain"/>
/// <remarks>
/// The table runs its own loop, as on a single host; this grain hands it the seats' input, and its
/// <see cref="TableJournal"/> stores the table's state before anything the table said is sent. An
/// activation on another node takes the table up from the store, every seat away until its
/// connection joins again (the node's next seat check does that for connections that survived).
/// </remarks>
public sealed partial class TableGrain(
    GameOptions options,
    IAccountStore store,
    FrameWriter writer,
    TimeProvider time,
    ILoggerFactory loggers) : Grain, ITableGrain
{
    private readonly ILogger _logger = loggers.CreateLogger<TableGrain>();
    private readonly Dictionary<string, RemoteSeatSink> _links = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _seatKeys = [];
    private Outbox? _outbox;
    private TableJournal? _journal;
    private Table? _table;
    private bool _opened;

    private TableJournal Journal => _journal ?? throw new InvalidOperationException("The table has not been activated.");

    private bool IsOpen => _table is not null && !Journal.IsClosed;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var storage = ServiceProvider.GetRequiredKeyedService<IGrainStorage>(ClusterNode.StorageName);
        _outbox = new Outbox(_logger);
        _journal = new TableJournal(storage, this.GetGrainId(), _outbox, GrainFactory, store, _logger);
        if (await _journal.ReadAsync().ConfigureAwait(true) is not { } state)
        {
            return;
        }
        _opened = true;
        Start(Table.Restore(state, options, _journal, time, loggers.CreateLogger<Table>(), writer, WallShuffle(state.RoundNumber), _journal));
        LogRestored(state.Id, state.RoundNumber);
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        // The stored state stays for the next activation; this one stops without telling anyone.
        _journal?.Detach();
        _table?.Post(new CloseTable("deactivated"));
        return Task.CompletedTask;
    }

    public async Task<bool> OpenAsync(string ruleSet, IReadOnlyList<SeatPlayer> seats)
    {
        ArgumentNullException.ThrowIfNull(seats);
        if (_opened || TableRules.Find(ruleSet) is not { } rules)
        {
            return false;
        }
        _opened = true;
        var assigned = seats.Select(s => new SeatAssignment(s.PlayerId, s.Nickname, s.Score)).ToList();
        var table = new Table(this.GetPrimaryKeyLong(), rules, assigned, options, Journal, time, loggers.CreateLogger<Table>(), writer, WallShuffle(0), Journal);
        await Journal.StoreAsync(table.Capture()).ConfigureAwait(true);
        Start(table);
        return true;
    }

    public Task<bool> JoinAsync(int seat, long playerId, ILinkObserver node, string linkKey) => Task.FromResult(Join(seat, playerId, node, linkKey) is not null);

    public Task<bool> TouchAsync(int seat, long playerId, ILinkObserver node, string linkKey) =>
        Task.FromResult(_links.ContainsKey(linkKey) ? IsOpen : TakeBack(seat, playerId, node, linkKey) is not null);

    public Task<bool> PostAsync(SeatInput input, ILinkObserver node)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!_links.TryGetValue(input.LinkKey, out var sink))
        {
            // A connection the table has not seen since it moved here: it takes its seat back first.
            if (input.Kind == SeatInputKind.Disconnected || TakeBack(input.Seat, input.PlayerId, node, input.LinkKey) is not { } joined)
            {
                return Task.FromResult(false);
            }
            sink = joined;
        }
        if (!IsOpen)
        {
            return Task.FromResult(false);
        }
        if (input.Kind == SeatInputKind.Disconnected)
        {
            sink.Gone();
        }
        return Task.FromResult(_table!.Post(input.Kind switch
        {
            SeatInputKind.Action => new ActionReceived(input.Seat, sink, new PlayerAction
            {
                PromptId = input.PromptId,
                Kind = (ActionKind)input.ActionKind,
                Tile = input.Tile,
            }),
            SeatInputKind.NextRound => new ReadyForNextRound(input.Seat, sink),
            SeatInputKind.Leave => new LeaveSeat(input.Seat, sink),
            SeatInputKind.Chat => new QuickChatPosted(input.Seat, sink, new QuickChatRequest { Phrase = (QuickPhrase)input.Phrase, Emote = (Emote)input.Emote }),
            _ => new SeatDisconnected(input.Seat, sink),
        }));
    }

    /// <summary>
    /// A connection of the seat from before the table moved here, unless the seat has been joined
    /// here since: a connection that joined with a ticket is newer than any such one.
    /// </summary>
    private RemoteSeatSink? TakeBack(int seat, long playerId, ILinkObserver node, string linkKey) =>
        _seatKeys.ContainsKey(seat) ? null : Join(seat, playerId, node, linkKey);

    private RemoteSeatSink? Join(int seat, long playerId, ILinkObserver node, string linkKey)
    {
        if (!IsOpen)
        {
            return null;
        }
        var sink = new RemoteSeatSink(linkKey, node, _outbox!);
        _links[linkKey] = sink;
        _seatKeys[seat] = linkKey;
        _table!.Post(new JoinSeat(seat, playerId, sink));
        return sink;
    }

    private void Start(Table table)
    {
        _table = table;
        _ = Task.Run(table.RunAsync);
    }

    /// <summary>The walls of rounds from <paramref name="roundNumber"/> on; with a wall seed, the same for the same table and round.</summary>
    private Random WallShuffle(int roundNumber) => new(options.WallSeed is { } seed
        ? unchecked(seed + (int)this.GetPrimaryKeyLong() + (roundNumber * 7919))
        : RandomNumberGenerator.GetInt32(int.MaxValue));

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {TableId} taken up from its stored state at round {Round}")]
    private partial void LogRestored(long tableId, int round);
}
