namespace Server.Cluster.Nodes;

/// <summary>
/// One node in the cluster's roster: its name, the silo it runs (an address that is new at every
/// start, so a restarted node is not taken for its predecessor) and where clients reach its login
/// and lobby endpoints.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record RosterEntry(
    [property: Id(0)] string Name,
    [property: Id(1)] string Silo,
    [property: Id(2)] string Host,
    [property: Id(3)] int LoginPort,
    [property: Id(4)] int LobbyPort);
