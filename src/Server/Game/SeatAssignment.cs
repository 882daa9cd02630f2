namespace Server.Game;

/// <summary>Who sits at a seat of a new table: a player (with the score they bring), or a bot when <see cref="PlayerId"/> is 0.</summary>
public sealed record SeatAssignment(long PlayerId, string Nickname, long Score)
{
    public bool IsBot => PlayerId == 0;

    public static SeatAssignment Bot(int seat) => new(0, $"Bot {seat + 1}", 0);
}
