using Server.Cluster.Links;

namespace Server.Cluster.Matching;

/// <summary>A player asking for a table, with the node connection that hears the answer and the game endpoint of that node.</summary>
[GenerateSerializer, Immutable]
public sealed record Waiter(
    [property: Id(0)] long PlayerId,
    [property: Id(1)] string Nickname,
    [property: Id(2)] long Score,
    [property: Id(3)] ILinkObserver Node,
    [property: Id(4)] string LinkKey,
    [property: Id(5)] string GameHost,
    [property: Id(6)] int GamePort);
