namespace Server.Game;

/// <summary>Something that happened in a round, for the table to tell its seats.</summary>
public abstract record RoundEvent;

/// <summary>Every seat has its 13 tiles: the codes of each seat's hand as dealt.</summary>
public sealed record TilesDealt(IReadOnlyList<int[]> Hands, int WallRemaining) : RoundEvent;

public sealed record TileDrew(int Seat, int Kind, int WallRemaining) : RoundEvent;

public sealed record TileThrown(int Seat, int Kind) : RoundEvent;

public sealed record MeldMade(int Seat, DeclaredMeld Meld) : RoundEvent;

public sealed record RoundEnded(RoundOutcome Outcome) : RoundEvent;
