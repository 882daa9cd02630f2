namespace Server.Storage;

/// <summary>One seat of a recorded round; <see cref="PlayerId"/> is null (and the nickname empty) for a bot.</summary>
public sealed record RecordedSeat(int Seat, long? PlayerId, string Nickname, long ScoreDelta);
