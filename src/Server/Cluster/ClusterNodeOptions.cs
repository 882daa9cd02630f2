namespace Server.Cluster;

/// <summary>
/// Settings of a cluster node (section "Server:Cluster"). A host with a <see cref="NodeName"/> runs
/// as one node of a cluster: an Orleans silo beside its endpoints, membership and grain state in
/// Redis, accounts in PostgreSQL. Without one, it is the single embedded server.
/// </summary>
public sealed class ClusterNodeOptions
{
    /// <summary>This node's name, unique in the cluster: letters, digits and '-'; empty runs no cluster.</summary>
    public string NodeName { get; set; } = string.Empty;

    /// <summary>The cluster's name: nodes with the same one (and the same Redis) form one cluster.</summary>
    public string ClusterId { get; set; } = "mahjong";

    /// <summary>The Redis that keeps membership and grain state, as a StackExchange.Redis configuration string ("127.0.0.1:6379").</summary>
    public string Redis { get; set; } = string.Empty;

    /// <summary>Port of silo-to-silo traffic on the listen address.</summary>
    public int SiloPort { get; set; } = 11111;

    /// <summary>Port of the silo's gateway for Orleans clients.</summary>
    public int GatewayPort { get; set; } = 30000;

    /// <summary>How often a node reminds the tables of the players it holds that they are there; it brings a moved table back at once.</summary>
    public TimeSpan SeatCheckInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a silo waits for a probe's answer; a node missing two is declared dead.</summary>
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(2);

    public bool IsEnabled => !string.IsNullOrEmpty(NodeName);
}
