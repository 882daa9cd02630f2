using Mahjong.Protocol;

namespace Server.Game.State;

/// <summary>
/// Everything a table needs to go on elsewhere, as plain values: its seats, where it stands, and
/// the round being played and its record so far. Connections and clocks are not part of it; the
/// decision that was open starts its clock again when the table is restored.
/// </summary>
public sealed record TableState(
    long Id,
    string RuleSet,
    int Stage,
    int RoundNumber,
    int Dealer,
    int PromptId,
    int PromptedDecision,
    IReadOnlyList<SeatState> Seats,
    RoundState? Round,
    byte[]? LastResult,
    byte[]? Recording = null);

public sealed record SeatState(long PlayerId, string Nickname, long Score, bool HasLeft, bool IsReady);

/// <summary>A round in play (a turn or a claim window): the wall and how far it was drawn, the hands, the open claim window.</summary>
public sealed record RoundState(
    int Dealer,
    IReadOnlyList<int> Wall,
    int Next,
    RoundPhase Phase,
    int CurrentSeat,
    int DrawnKind,
    int LastDiscardKind,
    int LastDiscarder,
    int DecisionNumber,
    IReadOnlyList<HandState> Hands,
    ClaimState? Claims);

public sealed record HandState(IReadOnlyList<int> Counts, IReadOnlyList<MeldState> Melds, IReadOnlyList<int> Discards);

public sealed record MeldState(MeldKind Kind, int TileKind, int FromSeat);

/// <summary>A claim window: the seats offered a claim in turn order, their options and the answers given so far.</summary>
public sealed record ClaimState(int Discarder, int TileKind, IReadOnlyList<ClaimSeatState> Seats);

public sealed record ClaimSeatState(int Seat, IReadOnlyList<OptionState> Options, OptionState? Answer);

public sealed record OptionState(ActionKind Kind, int TileKind);
