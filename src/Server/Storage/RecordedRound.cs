namespace Server.Storage;

/// <summary>A round whose record a player keeps, with its result; <see cref="Winner"/> is -1 without one.</summary>
public sealed record RecordedRound(
    long RoundId,
    string RuleSet,
    int RoundNumber,
    DateTimeOffset FinishedAt,
    string Outcome,
    int HuType,
    int Points,
    int Winner,
    IReadOnlyList<RecordedSeat> Seats);
