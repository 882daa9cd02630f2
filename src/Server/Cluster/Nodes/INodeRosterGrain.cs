using Orleans.Concurrency;

namespace Server.Cluster.Nodes;

/// <summary>
/// The cluster's roster of nodes and their public endpoints (one grain, key 0, its state in
/// Redis): every node enters itself once its endpoints listen. Whether an entry's node is alive
/// is for the reader to judge by the cluster's membership.
/// </summary>
public interface INodeRosterGrain : IGrainWithIntegerKey
{
    /// <summary>Enters a node, replacing the earlier entry of its name.</summary>
    Task EnterAsync(RosterEntry entry);

    [ReadOnly]
    Task<IReadOnlyList<RosterEntry>> ListAsync();
}
