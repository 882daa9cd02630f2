namespace Server.Game;

/// <summary>A player's seat at a running table.</summary>
public readonly record struct SeatRef(long TableId, int Seat);
