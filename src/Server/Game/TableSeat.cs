using Server.Connections;

namespace Server.Game;

/// <summary>A table's record of one seat. Owned by its table; changed only on the table's turn.</summary>
internal sealed class TableSeat(SeatAssignment assignment)
{
    public long PlayerId { get; private set; } = assignment.PlayerId;

    public string Nickname { get; private set; } = assignment.Nickname;

    public long Score { get; set; } = assignment.Score;

    public bool IsBot => PlayerId == 0;

    /// <summary>The human's current connection; null while away (a bot plays the seat then).</summary>
    public IMessageSink? Link { get; set; }

    /// <summary>The human left: a bot plays the rest of the round, then the seat is a bot's.</summary>
    public bool HasLeft { get; set; }

    public bool IsReady { get; set; }

    public bool IsConnected => Link is { IsOpen: true };

    public bool IsBotControlled => IsBot || !IsConnected;

    /// <summary>A human who still holds the seat, present or not.</summary>
    public bool HoldsHuman => !IsBot && !HasLeft;

    public void BecomeBot(int seat)
    {
        var bot = SeatAssignment.Bot(seat);
        PlayerId = bot.PlayerId;
        Nickname = bot.Nickname;
        HasLeft = false;
        Link = null;
    }
}
