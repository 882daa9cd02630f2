namespace Server.Cluster.Players;

/// <summary>A seat at a table of the cluster.</summary>
[GenerateSerializer, Immutable]
public sealed record SeatAt([property: Id(0)] long TableId, [property: Id(1)] int Seat, [property: Id(2)] string RuleSet);
