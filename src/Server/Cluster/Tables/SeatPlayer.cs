namespace Server.Cluster.Tables;

/// <summary>Who sits at a seat of a new table: a player, or a bot (player id 0).</summary>
[GenerateSerializer, Immutable]
public sealed record SeatPlayer([property: Id(0)] long PlayerId, [property: Id(1)] string Nickname, [property: Id(2)] long Score);
