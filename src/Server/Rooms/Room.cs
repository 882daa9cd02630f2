using Mahjong.Protocol;
using Server.Game;

namespace Server.Rooms;

/// <summary>
/// One room: its code, rule set, creator and players in the order they came (the first is the
/// host), and once its match has started, the table it plays at. Owned by its <see cref="RoomBook"/>
/// and changed only under the book's lock.
/// </summary>
internal sealed class Room(string code, TableRules rules, long creatorId)
{
    public string Code { get; } = code;

    public TableRules Rules { get; } = rules;

    public long CreatorId { get; } = creatorId;

    public List<RoomMember> Members { get; } = [];

    /// <summary>The table of the room's match; 0 while the room is open.</summary>
    public long TableId { get; set; }

    public bool IsPlaying => TableId != 0;

    public bool IsFull => Members.Count == Round.SeatCount;

    /// <summary>What <paramref name="seat"/>'s player is shown of the room.</summary>
    public RoomView ViewFor(int seat)
    {
        var view = new RoomView
        {
            Code = Code,
            RuleSet = Rules.Id,
            YourSeat = seat,
            HostSeat = 0,
            Status = IsPlaying ? RoomStatus.RoomPlaying : RoomStatus.RoomOpen,
        };
        view.Seats.Add(Members.Select((m, i) => new RoomSeat { Seat = i, PlayerId = m.Player.Id, Nickname = m.Player.Nickname, Score = m.Player.Score }));
        return view;
    }
}
