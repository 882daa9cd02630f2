/*
 * Checks a node's cluster settings and gathers a message for each problem found rather than
 * stopping at the first, so one run reports them together. An empty list means the settings
 * passed, or that clustering is disabled, in which case nothing else is looked at.
 */
using System.Net;
using Server.Hosting;
using Server.Storage;

namespace Server.Cluster;

/// <summary>Checks the cluster settings of a node; a node needs the shared PostgreSQL and a Redis.</summary>
public static class ClusterNodeOptionsValidator
{
    public static IReadOnlyList<string> Validate(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var cluster = options.Cluster;
        var problems = new List<string>();
        if (!cluster.IsEnabled)
        {
            return problems;
        }
        // An empty name passes: its length is 0 and All holds for an empty sequence.
        if (cluster.NodeName.Length > 32 || !cluster.NodeName.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            problems.Add("Cluster:NodeName may hold up to 32 letters, digits and '-'.");
        }
        if (string.IsNullOrWhiteSpace(cluster.ClusterId) || cluster.ClusterId.Length > 64)
        {
            problems.Add("Cluster:ClusterId must be a name of 1 to 64 characters.");
        }
        if (string.IsNullOrWhiteSpace(cluster.Redis))
        {
            problems.Add("Cluster:Redis must name the Redis server (host:port) of the cluster.");
        }
        if (options.Storage.Kind != AccountStoreKind.PostgreSql)
        {
            problems.Add("A cluster node keeps its accounts in PostgreSQL: set Storage:Kind to PostgreSql.");
        }
        // Ports 1 to 65535 pass; 0, which would let the system pick a free port, is refused.
        foreach (var (name, port) in new[] { ("Cluster:SiloPort", cluster.SiloPort), ("Cluster:GatewayPort", cluster.GatewayPort) })
        {
            if (port is < 1 or > IPEndPoint.MaxPort)
            {
                problems.Add($"{name} {port} is not a port (a node needs fixed ones).");
            }
        }
        // Checked whatever the loop found: two ports left at 0 give three problems, one for each
        // port and this one.
        if (cluster.SiloPort == cluster.GatewayPort)
        {
            problems.Add("Cluster:SiloPort and Cluster:GatewayPort must differ.");
        }
        if (cluster.SeatCheckInterval <= TimeSpan.Zero || cluster.ProbeTimeout <= TimeSpan.Zero)
        {
            problems.Add("Cluster:SeatCheckInterval and Cluster:ProbeTimeout must be positive.");
        }
        return problems;
    }
}
