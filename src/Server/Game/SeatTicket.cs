namespace Server.Game;

/// <summary>What a one-time ticket from the lobby lets its bearer do: take this player's seat at this table.</summary>
public sealed record SeatTicket(long PlayerId, long TableId, int Seat);
