namespace Server.Cluster.Nodes;

/// <summary>The roster as stored: one entry per node name, the latest start of each.</summary>
[GenerateSerializer]
public sealed class RosterState
{
    [Id(0)]
    public List<RosterEntry> Entries { get; set; } = [];
}
