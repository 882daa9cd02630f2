namespace Server.Storage;

/// <summary>One seat of a finished round; <see cref="PlayerId"/> is null for a bot.</summary>
public sealed record SeatOutcome(int Seat, long? PlayerId, long ScoreDelta, bool Won);
