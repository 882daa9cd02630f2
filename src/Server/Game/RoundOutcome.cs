using Mahjong.Protocol;

namespace Server.Game;

/// <summary>How a round ended. Without a winner, <see cref="Winner"/> and <see cref="FromSeat"/> are -1.</summary>
public sealed record RoundOutcome(RoundEnd End, int Winner, int FromSeat, int WinKind, int HuType, int Points, IReadOnlyList<long> ScoreDeltas);
