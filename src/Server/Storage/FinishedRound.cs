namespace Server.Storage;

/// <summary>
/// A round played to its end. <see cref="TableId"/> numbers tables within one server run; the
/// stored round gets an id of its own. <see cref="Record"/> is the encoded <c>RoundRecord</c> of a
/// replay, kept for the round's human players; null keeps none.
/// </summary>
public sealed record FinishedRound(
    long TableId,
    string RuleSet,
    int RoundNumber,
    DateTimeOffset FinishedAt,
    string Outcome,
    int HuType,
    int Points,
    IReadOnlyList<SeatOutcome> Seats,
    byte[]? Record = null);
