using Mahjong.Protocol;
using Server.Connections;
using Server.Game;
using Server.Lobby;
using Server.Security;
using Server.Storage;

namespace Server.Rooms;

/// <summary>
/// The live rooms of one host by code. A room lives while it has players; once its match starts it
/// lives while its table does, and its code cannot be joined. Every answer and every
/// <see cref="RoomUpdate"/> goes out on the players' lobby connections under one lock, so each
/// player hears of their room's changes in order. Unknown codes are counted per address before a
/// code is looked up, so a blocked address learns nothing. Thread-safe.
/// </summary>
public sealed partial class RoomBook(TableDirectory tables, Matchmaker matchmaker, RoomOptions options, TimeProvider time, ILogger<RoomBook> logger)
{
    private const int TrackedAddresses = 100_000;

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<long, Room> _memberOf = [];
    private readonly Dictionary<long, List<Room>> _createdBy = [];
    private readonly FailureThrottle _guesses = new(time, options.FailedCodesPerAddress, options.FailedCodeWindow, TrackedAddresses);

    /// <summary>Whether the player is in an open room (and so may not queue for a quick match).</summary>
    public bool IsMember(long playerId)
    {
        lock (_lock)
        {
            return _memberOf.ContainsKey(playerId);
        }
    }

    public void Create(PlayerRecord player, CreateRoomRequest request, IMessageSink link)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(link);
        if (TableRules.Find(request.RuleSet) is not { } rules)
        {
            link.Send(new CreateRoomReply { Result = (int)ResultCode.ResultNotFound, Message = "No such rule set." });
            return;
        }
        lock (_lock)
        {
            var refusal = Busy(player)
                ?? (LiveRoomsCreatedBy(player.Id) >= options.RoomsPerPlayer ? Refusal.TooMany : null)
                ?? (_rooms.Count >= options.MaxRooms && DropEnded() >= options.MaxRooms ? Refusal.ServerBusy : null);
            if (refusal is not null)
            {
                link.Send(new CreateRoomReply { Result = (int)refusal.Code, Problem = refusal.Problem, Message = refusal.Message });
                return;
            }
            StopWaiting(player, link);
            var room = new Room(NewCode(), rules, player.Id);
            _rooms[room.Code] = room;
            if (!_createdBy.TryGetValue(player.Id, out var created))
            {
                _createdBy[player.Id] = created = [];
            }
            created.Add(room);
            link.Send(new CreateRoomReply { Result = (int)ResultCode.ResultOk });
            Enter(room, player, link);
            LogCreated(room.Code, rules.Id, player.Id);
        }
    }

    /// <summary>Joins the room of <paramref name="request"/>'s code, counting an unknown code against <paramref name="address"/>.</summary>
    public void Join(PlayerRecord player, JoinRoomRequest request, IMessageSink link, string address)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(link);
        if (!_guesses.TryRecord(address))
        {
            link.Send(Reply(Refusal.GuessesThrottled));
            return;
        }
        lock (_lock)
        {
            if (Busy(player) is { } busy)
            {
                _guesses.Refund(address);
                link.Send(Reply(busy));
                return;
            }
            if (Live(request.Code) is not { } room)
            {
                // The guess stays counted.
                link.Send(Reply(Refusal.Unknown));
                return;
            }
            _guesses.Refund(address);
            var refusal = room.IsPlaying ? Refusal.Closed : room.IsFull ? Refusal.Full : null;
            if (refusal is not null)
            {
                link.Send(Reply(refusal));
                return;
            }
            StopWaiting(player, link);
            link.Send(new JoinRoomReply { Result = (int)ResultCode.ResultOk });
            Enter(room, player, link);
        }
    }

    public void Leave(PlayerRecord player, IMessageSink link)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(link);
        lock (_lock)
        {
            if (!_memberOf.TryGetValue(player.Id, out var room))
            {
                link.Send(new LeaveRoomReply { Result = (int)ResultCode.ResultWrongState, Problem = RoomProblem.RoomWrongState, Message = "You are not in a room." });
                return;
            }
            link.Send(new LeaveRoomReply { Result = (int)ResultCode.ResultOk });
            Remove(room, player.Id);
        }
    }

    /// <summary>The host starts the room's match: a table opens with the room's players in their seats, and bots when asked.</summary>
    public void Start(PlayerRecord player, StartRoomRequest request, IMessageSink link)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(link);
        lock (_lock)
        {
            var room = _memberOf.GetValueOrDefault(player.Id);
            var refusal = room is null ? new Refusal(ResultCode.ResultWrongState, RoomProblem.RoomWrongState, "You are not in a room.")
                : room.Members[0].Player.Id != player.Id ? Refusal.NotHost
                : !room.IsFull && !request.FillWithBots ? Refusal.NotFull
                : null;
            if (refusal is not null)
            {
                link.Send(new StartRoomReply { Result = (int)refusal.Code, Problem = refusal.Problem, Message = refusal.Message });
                return;
            }
            var players = room!.Members.Select(m => (m.Player, m.Link)).ToList();
            var table = matchmaker.SeatTogether(room.Rules, players, opened =>
            {
                room.TableId = opened.Id;
                foreach (var member in room.Members)
                {
                    _memberOf.Remove(member.Player.Id);
                }
                link.Send(new StartRoomReply { Result = (int)ResultCode.ResultOk });
                Tell(room);
                LogStarted(room.Code, opened.Id, room.Members.Count);
            });
            if (table is null)
            {
                link.Send(new StartRoomReply { Result = (int)ResultCode.ResultWrongState, Problem = RoomProblem.RoomWrongState, Message = "A player of the room holds a seat at a table." });
            }
        }
    }

    /// <summary>The player's lobby connection ended: they leave the open room they are in through it.</summary>
    public void Disconnected(PlayerRecord player, IMessageSink link)
    {
        ArgumentNullException.ThrowIfNull(player);
        lock (_lock)
        {
            if (_memberOf.TryGetValue(player.Id, out var room) && room.Members.Any(m => m.Player.Id == player.Id && ReferenceEquals(m.Link, link)))
            {
                Remove(room, player.Id);
            }
        }
    }

    /// <summary>Under the lock: why the player may not enter a room now, or null.</summary>
    private Refusal? Busy(PlayerRecord player) =>
        _memberOf.ContainsKey(player.Id) ? new Refusal(ResultCode.ResultWrongState, RoomProblem.RoomWrongState, "You are in a room already; leave it first.")
        : tables.TryFindSeat(player.Id, out _) ? new Refusal(ResultCode.ResultWrongState, RoomProblem.RoomWrongState, "You hold a seat at a table; rejoin it.")
        : null;

    /// <summary>A player entering a room leaves the quick-match queue, and is told so.</summary>
    private void StopWaiting(PlayerRecord player, IMessageSink link)
    {
        if (matchmaker.Cancel(player.Id))
        {
            link.Send(new CancelMatchReply { Result = (int)ResultCode.ResultOk });
        }
    }

    private void Enter(Room room, PlayerRecord player, IMessageSink link)
    {
        room.Members.Add(new RoomMember(player, link));
        _memberOf[player.Id] = room;
        Tell(room);
    }

    private void Remove(Room room, long playerId)
    {
        room.Members.RemoveAll(m => m.Player.Id == playerId);
        _memberOf.Remove(playerId);
        if (room.Members.Count == 0)
        {
            Forget(room);
            LogExpired(room.Code);
            return;
        }
        Tell(room);
    }

    /// <summary>Every player of the room sees it as it is now, from their own seat.</summary>
    private static void Tell(Room room)
    {
        for (var seat = 0; seat < room.Members.Count; seat++)
        {
            room.Members[seat].Link.Send(new RoomUpdate { Room = room.ViewFor(seat) });
        }
    }

    /// <summary>The live room of this code, forgetting it when its match is over.</summary>
    private Room? Live(string code)
    {
        if (!RoomCode.IsWellFormed(code) || !_rooms.TryGetValue(code, out var room))
        {
            return null;
        }
        if (HasEnded(room))
        {
            Forget(room);
            return null;
        }
        return room;
    }

    private bool HasEnded(Room room) => room.IsPlaying && !tables.TryGet(room.TableId, out _);

    private int LiveRoomsCreatedBy(long playerId)
    {
        if (!_createdBy.TryGetValue(playerId, out var created))
        {
            return 0;
        }
        foreach (var room in created.Where(HasEnded).ToList())
        {
            Forget(room);
        }
        return created.Count;
    }

    /// <summary>Forgets every room whose match is over; the rooms left.</summary>
    private int DropEnded()
    {
        foreach (var room in _rooms.Values.Where(HasEnded).ToList())
        {
            Forget(room);
        }
        return _rooms.Count;
    }

    private void Forget(Room room)
    {
        _rooms.Remove(room.Code);
        if (_createdBy.TryGetValue(room.CreatorId, out var created))
        {
            created.Remove(room);
            if (created.Count == 0)
            {
                _createdBy.Remove(room.CreatorId);
            }
        }
    }

    /// <summary>A code no live room has; rooms are bounded well below the codes there are, so few draws are needed.</summary>
    private string NewCode()
    {
        while (true)
        {
            var code = RoomCode.Draw();
            if (!_rooms.TryGetValue(code, out var room))
            {
                return code;
            }
            if (HasEnded(room))
            {
                Forget(room);
                return code;
            }
        }
    }

    private static JoinRoomReply Reply(Refusal refusal) =>
        new() { Result = (int)refusal.Code, Problem = refusal.Problem, Message = refusal.Message };

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Code} created for rules {RuleSet} by player {PlayerId}")]
    private partial void LogCreated(string code, string ruleSet, long playerId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Code} started at table {TableId} with {Humans} players")]
    private partial void LogStarted(string code, long tableId, int humans);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Code} emptied; its code expired")]
    private partial void LogExpired(string code);

    private sealed record Refusal(ResultCode Code, RoomProblem Problem, string Message)
    {
        public static Refusal Unknown { get; } = new(ResultCode.ResultNotFound, RoomProblem.RoomUnknown, "No room has that code.");

        public static Refusal Full { get; } = new(ResultCode.ResultWrongState, RoomProblem.RoomFull, "That room is full.");

        public static Refusal Closed { get; } = new(ResultCode.ResultWrongState, RoomProblem.RoomClosed, "That room's match has started.");

        public static Refusal TooMany { get; } = new(ResultCode.ResultWrongState, RoomProblem.RoomTooMany, "You have as many rooms open as one player may.");

        public static Refusal ServerBusy { get; } = new(ResultCode.ResultThrottled, RoomProblem.RoomServerBusy, "The server has no room for more rooms; try again later.");

        public static Refusal GuessesThrottled { get; } = new(ResultCode.ResultThrottled, RoomProblem.RoomGuessesThrottled, "Too many wrong room codes from your address; try again later.");

        public static Refusal NotHost { get; } = new(ResultCode.ResultWrongState, RoomProblem.RoomNotHost, "Only the room's host may start the match.");

        public static Refusal NotFull { get; } = new(ResultCode.ResultWrongState, RoomProblem.RoomNotFull, "The room needs four players, or bots for the empty seats.");
    }
}
