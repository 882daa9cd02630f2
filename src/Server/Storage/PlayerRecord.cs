namespace Server.Storage;

/// <summary>A player as stored: identity, display name and accumulated score.</summary>
public sealed record PlayerRecord(long Id, string Nickname, bool IsGuest, long Score, int RoundsPlayed, int RoundsWon);
