namespace Server.Cluster.Tables;

public enum SeatInputKind
{
    Action = 0,
    NextRound = 1,
    Leave = 2,
    Disconnected = 3,
    Chat = 4,
}

/// <summary>What a game connection on some node tells its table: a move, the next round, leaving, a quick-chat pick, or that it has gone.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatInput(
    [property: Id(0)] int Seat,
    [property: Id(1)] long PlayerId,
    [property: Id(2)] string LinkKey,
    [property: Id(3)] SeatInputKind Kind,
    [property: Id(4)] int PromptId = 0,
    [property: Id(5)] int ActionKind = 0,
    [property: Id(6)] int Tile = 0,
    [property: Id(7)] int Phrase = 0,
    [property: Id(8)] int Emote = 0);
