/*
 * Runs one table from its opening to its close as a loop over an inbox. RunAsync takes the queued
 * messages one by one and HandleAsync picks the handler, so the fields need no lock. A new table
 * goes from Waiting to Playing, then to and fro between Playing and BetweenRounds until Close ends
 * it; OnPresenceChangedAsync and OnTimerAsync choose the next step from the stage they find. A
 * timer does not touch this state itself: Arm's callback posts a TimerElapsed, which queues like
 * the rest. RunAsync must run only once, as the channel is set up for a single reader.
 */
using System.Threading.Channels;
using Frame.Game.Lobby;
using Google.Protobuf;
using Mahjong.Protocol;
using Server.Connections;
using Server.Records;
using Server.Wire;

namespace Server.Game;

/// <summary>
/// One table as an actor: it owns its seats and its round, and changes them only while handling one
/// message from its inbox, in order. Connections reach it only through <see cref="Post"/>; it reaches
/// them only through their <see cref="IMessageSink"/>, and the world beyond through its
/// <see cref="ITableHost"/>. Its clock is injected. A seat without a present human is played by the
/// bot; a human's turn that runs out discards the drawn tile, a claim that runs out passes.
/// </summary>
public sealed partial class Table
{
    private readonly Channel<TableMessage> _inbox = Channel.CreateUnbounded<TableMessage>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TableSeat[] _seats;
    private readonly GameOptions _options;
    private readonly ITableHost _host;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private readonly FrameWriter _writer;
    private readonly Random _random;
    private readonly GameHuLogic _analysis = new(Tiles.KindCount);
    private readonly BotPlayer _bot;
    private readonly ITableJournal? _journal;
    private ITimer? _timer;
    /// <summary>
    /// Number of the latest arming; a TimerElapsed with another number is out of date.
    /// </summary>
    private int _timerGeneration;
    private TableStage _stage = TableStage.Waiting;
    /// <summary>
    /// Stays set after the round ends, so _stage tells whether it is being played.
    /// </summary>
    private Round? _round;
    private RoundRecorder? _recorder;
    /// <summary>
    /// Result of the last finished round, kept through the next one and shown in snapshots only
    /// between rounds.
    /// </summary>
    private RoundResult? _lastResult;
    private int _roundNumber;
    private int _dealer;
    private int _promptId;
    /// <summary>
    /// The DecisionNumber last prompted for; -1 so that a first decision numbered 0 or above counts
    /// as new.
    /// </summary>
    private int _promptedDecision = -1;
    private long _decisionStarted;

    /// <summary>
    /// A table that has not started; <paramref name="random"/> shuffles its walls (seeded, a table
    /// repeats in tests); <paramref name="journal"/>, when given, hears of every message handled.
    /// </summary>
    public Table(
        long id,
        TableRules rules,
        IReadOnlyList<SeatAssignment> seats,
        GameOptions options,
        ITableHost host,
        TimeProvider time,
        ILogger logger,
        FrameWriter writer,
        Random random,
        ITableJournal? journal = null)
    {
        ArgumentNullException.ThrowIfNull(seats);
        if (seats.Count != Round.SeatCount)
        {
            throw new ArgumentException("A table has four seats.", nameof(seats));
        }
        Id = id;
        Rules = rules ?? throw new ArgumentNullException(nameof(rules));
        _seats = [.. seats.Select(s => new TableSeat(s))];
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _time = time ?? throw new ArgumentNullException(nameof(time));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _writer = writer ?? throw new ArgumentNullException(nameof(writer));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _bot = new BotPlayer(_analysis);
        _journal = journal;
    }

    public long Id { get; }

    public TableRules Rules { get; }

    /// <summary>Queues a message; false once the table has closed. Safe from any thread.</summary>
    public bool Post(TableMessage message) => _inbox.Writer.TryWrite(message);

    /// <summary>Handles messages until the table closes; started once by whoever created the table.</summary>
    public async Task RunAsync()
    {
        LogOpened(Id, Rules.Id);
        // The first wake-up acts on the stage the table is in by then: a waiting table deals
        // without those who are missing, while a restored one may go on with its round.
        Arm(_options.JoinTimeout);
        await foreach (var message in _inbox.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                await HandleAsync(message).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // A fault at one table closes that table, never the server.
            catch (Exception e)
#pragma warning restore CA1031
            {
                // Handling may have stopped halfway, so play does not go on from that state: Close
                // ends the table, and the check below leaves the loop.
                LogFault(e, Id);
                Close("internal error");
            }
            // Called after every message, even one that was ignored or closed the table, so the
            // journal sees the closed state too.
            if (_journal is not null)
            {
                await _journal.HandledAsync(this).ConfigureAwait(false);
            }
            // Completing the inbox does not empty it; without this break, messages queued before
            // the close would still be handled.
            if (_stage == TableStage.Closed)
            {
                break;
            }
        }
        _timer?.Dispose();
    }

    private async Task HandleAsync(TableMessage message)
    {
        switch (message)
        {
            case JoinSeat join:
                await JoinAsync(join).ConfigureAwait(false);
                break;
            // A replaced connection may report its end after the new one has joined; IsCurrent
            // filters that out, or the new link would be cleared.
            case SeatDisconnected gone when IsCurrent(gone.Seat, gone.Link):
                _seats[gone.Seat].Link = null;
                Broadcast(new SeatChanged { Seat = ViewOf(gone.Seat) });
                await OnPresenceChangedAsync().ConfigureAwait(false);
                break;
            case ActionReceived action when IsCurrent(action.Seat, action.Link):
                await OnActionAsync(action).ConfigureAwait(false);
                break;
            case ReadyForNextRound ready when IsCurrent(ready.Seat, ready.Link):
                _seats[ready.Seat].IsReady = true;
                await StartNextRoundIfReadyAsync().ConfigureAwait(false);
                break;
            case LeaveSeat leave when IsCurrent(leave.Seat, leave.Link):
                await LeaveAsync(leave).ConfigureAwait(false);
                break;
            // Arm may have been called again while this message waited: after armings 5 and 6,
            // TimerElapsed(5) is dropped and 6 counts.
            case TimerElapsed elapsed when elapsed.Generation == _timerGeneration:
                await OnTimerAsync().ConfigureAwait(false);
                break;
            case CloseTable close:
                Close(close.Reason);
                break;
            case QuickChatPosted chat when IsCurrent(chat.Seat, chat.Link):
                PassOn(chat);
                break;
            case VoiceClipPosted clip when clip.Seat is >= 0 and < Round.SeatCount:
                Broadcast(new VoiceClipNotice { Seat = clip.Seat, Url = clip.Url, Seconds = clip.Seconds }, except: clip.Seat);
                break;
        }
    }

    /// <summary>Messages from a connection count only while it is the seat's connection.</summary>
    private bool IsCurrent(int seat, IMessageSink link) =>
        seat is >= 0 and < Round.SeatCount && ReferenceEquals(_seats[seat].Link, link);

    private async Task JoinAsync(JoinSeat join)
    {
        var seat = join.Seat is >= 0 and < Round.SeatCount ? _seats[join.Seat] : null;
        if (seat is null || seat.PlayerId != join.PlayerId || !seat.HoldsHuman)
        {
            join.Link.Send(new JoinTableReply { Result = (int)ResultCode.ResultNotFound, Message = "That seat is no longer yours." });
            join.Link.Close("seat not held");
            return;
        }
        // The newest connection wins. Joining again on the same link closes nothing and just sends
        // a fresh snapshot.
        if (seat.Link is { } old && !ReferenceEquals(old, join.Link))
        {
            old.Close("replaced by a newer connection");
        }
        seat.Link = join.Link;
        // Sent before OnPresenceChangedAsync, which may start the round, so the player has the
        // snapshot before the deal.
        join.Link.Send(new JoinTableReply { Result = (int)ResultCode.ResultOk, Snapshot = SnapshotFor(join.Seat) });
        Broadcast(new SeatChanged { Seat = ViewOf(join.Seat) });
        await OnPresenceChangedAsync().ConfigureAwait(false);
    }

    private async Task LeaveAsync(LeaveSeat leave)
    {
        var seat = _seats[leave.Seat];
        leave.Link.Send(new LeaveTableReply { Result = (int)ResultCode.ResultOk });
        seat.HasLeft = true;
        seat.Link = null;
        _host.SeatReleased(Id, seat.PlayerId);
        if (_stage != TableStage.Playing)
        {
            // The player's record is kept while their round runs, so it is scored for them.
            seat.BecomeBot(leave.Seat);
        }
        Broadcast(new SeatChanged { Seat = ViewOf(leave.Seat) });
        if (!_seats.Any(s => s.HoldsHuman))
        {
            Close("every player left");
            return;
        }
        await OnPresenceChangedAsync().ConfigureAwait(false);
    }

    private async Task OnPresenceChangedAsync()
    {
        switch (_stage)
        {
            // With two humans and two bots, the second join starts the round. A human leaving
            // while the others are all connected can start it too, as that seat has become a
            // bot's.
            case TableStage.Waiting when _seats.All(s => !s.HoldsHuman || s.IsConnected):
                await StartRoundAsync().ConfigureAwait(false);
                break;
            case TableStage.Playing:
                // Control of a seat may have changed, and with it the time it is allowed, so what
                // is due is worked out again.
                await AdvanceAsync().ConfigureAwait(false);
                break;
            case TableStage.BetweenRounds:
                // A disconnect can be what starts the round: with three present and two of them
                // ready, it begins when the third drops out.
                await StartNextRoundIfReadyAsync().ConfigureAwait(false);
                break;
        }
    }

    private async Task OnTimerAsync()
    {
        switch (_stage)
        {
            case TableStage.Waiting:
                await StartRoundAsync().ConfigureAwait(false);
                break;
            case TableStage.Playing:
                await AdvanceAsync().ConfigureAwait(false);
                break;
            // The time to get ready is over; one connected human is enough to deal, ready or not.
            case TableStage.BetweenRounds when _seats.Any(s => s.HoldsHuman && s.IsConnected):
                await StartRoundAsync().ConfigureAwait(false);
                break;
            case TableStage.BetweenRounds:
                Close("no player came back");
                break;
        }
    }

    private async Task StartNextRoundIfReadyAsync()
    {
        var present = _seats.Where(s => s.HoldsHuman && s.IsConnected).ToList();
        // All is true for an empty list, so without the count a table with nobody present would
        // deal on.
        if (_stage == TableStage.BetweenRounds && present.Count > 0 && present.All(s => s.IsReady))
        {
            await StartRoundAsync().ConfigureAwait(false);
        }
    }

    private void Close(string reason)
    {
        // Makes a second call do nothing, as when a fault follows a close within the same message;
        // the host is told of the closing only once.
        if (_stage == TableStage.Closed)
        {
            return;
        }
        _stage = TableStage.Closed;
        _timer?.Dispose();
        _inbox.Writer.TryComplete();
        foreach (var seat in _seats.Where(s => s.HoldsHuman))
        {
            seat.Link?.Close("table closed");
            _host.SeatReleased(Id, seat.PlayerId);
        }
        _host.TableClosed(Id);
        LogClosed(Id, reason);
    }

    /// <summary>Wakes the table after <paramref name="due"/>; a later arming supersedes this one.</summary>
    private void Arm(TimeSpan due)
    {
        // Disposing a timer does not take back an expiry already queued; the raised generation
        // makes that one stale. A negative due fires at once, and the infinite period keeps the
        // timer from repeating.
        var generation = ++_timerGeneration;
        _timer?.Dispose();
        _timer = _time.CreateTimer(
            static state =>
            {
                var (table, armed) = ((Table, int))state!;
                table.Post(new TimerElapsed(armed));
            },
            (this, generation),
            due < TimeSpan.Zero ? TimeSpan.Zero : due,
            Timeout.InfiniteTimeSpan);
    }

    /// <summary>
    /// A message for a seat without a link is dropped; the snapshot sent on joining makes up for
    /// it.
    /// </summary>
    private void Send(int seat, IMessage message)
    {
        if (_seats[seat].Link is { } link)
        {
            link.Send(message);
        }
    }

    /// <summary>Sends one message to every present seat, encoded once.</summary>
    private void Broadcast(IMessage message) => Broadcast(message, except: -1);

    private void Broadcast(IMessage message, int except)
    {
        // Encoded at the first receiver, so not at all when nobody is there; no seat is numbered
        // -1, so that value leaves nobody out.
        OutboundFrame? frame = null;
        for (var seat = 0; seat < Round.SeatCount; seat++)
        {
            if (seat != except && _seats[seat].Link is { } link)
            {
                link.Send(frame ??= _writer.Frame(message));
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {TableId} opened with rules {RuleSet}")]
    private partial void LogOpened(long tableId, string ruleSet);

    [LoggerMessage(Level = LogLevel.Information, Message = "Table {TableId} closed: {Reason}")]
    private partial void LogClosed(long tableId, string reason);

    /// <summary>
    /// The exception has no placeholder in the message; the logging generator attaches it to the
    /// entry.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Table {TableId}: fault while handling a message")]
    private partial void LogFault(Exception exception, long tableId);

    [LoggerMessage(Level = LogLevel.Error, Message = "Table {TableId}: round {Round} could not be recorded")]
    private partial void LogRecordFailed(Exception exception, long tableId, int round);
}
