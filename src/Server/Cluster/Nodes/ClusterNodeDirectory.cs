using Mahjong.Protocol;
using Server.Hosting;

namespace Server.Cluster.Nodes;

/// <summary>
/// The live nodes of the cluster as a login tells them: this node enters itself in the roster
/// once its endpoints listen, and keeps a copy of the roster, read again every
/// <see cref="RefreshInterval"/>, so that a login never waits for the roster's grain (whose node
/// may just have died). Which entries are alive is judged at each login by this node's view of
/// the cluster's membership.
/// </summary>
public sealed partial class ClusterNodeDirectory(
    IGrainFactory grains,
    ILocalSiloDetails silo,
    IClusterMembershipService membership,
    ServerEndpoints endpoints,
    ClusterNodeOptions options,
    TimeProvider time,
    ILogger<ClusterNodeDirectory> logger) : BackgroundService, INodeDirectory
{
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(2);

    private volatile IReadOnlyList<RosterEntry> _roster = [];

    public IReadOnlyList<ServerNode> LiveNodes()
    {
        var active = membership.CurrentSnapshot.Members.Values
            .Where(m => m.Status == SiloStatus.Active)
            .Select(m => m.SiloAddress.ToParsableString())
            .ToHashSet(StringComparer.Ordinal);
        return [.. _roster
            .Where(e => active.Contains(e.Silo))
            .OrderBy(e => e.Name, StringComparer.Ordinal)
            .Select(e => new ServerNode { Name = e.Name, Host = e.Host, LoginPort = (uint)e.LoginPort, LobbyPort = (uint)e.LobbyPort })];
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await endpoints.Bound.WaitAsync(stoppingToken).ConfigureAwait(false);
            var self = new RosterEntry(options.NodeName, silo.SiloAddress.ToParsableString(), endpoints.PublicHost, endpoints.LoginPort, endpoints.LobbyPort);
            using var timer = new PeriodicTimer(RefreshInterval, time);
            do
            {
                await RefreshAsync(self).ConfigureAwait(false);
            }
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The node is stopping.
        }
    }

    /// <summary>Reads the roster, entering this node again whenever it is not there as itself (the roster's state was lost).</summary>
    private async Task RefreshAsync(RosterEntry self)
    {
        var roster = grains.GetGrain<INodeRosterGrain>(0);
        try
        {
            var entries = await roster.ListAsync().ConfigureAwait(false);
            if (!entries.Contains(self))
            {
                await roster.EnterAsync(self).ConfigureAwait(false);
                LogEntered(self.Name, self.Host, self.LoginPort, self.LobbyPort);
                entries = await roster.ListAsync().ConfigureAwait(false);
            }
            _roster = entries;
        }
#pragma warning disable CA1031 // The roster's node may have just died: the copy held stays until the next refresh reaches it.
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogUnreachable(e);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Node {Name} is in the roster at {Host}, login port {LoginPort}, lobby port {LobbyPort}")]
    private partial void LogEntered(string name, string host, int loginPort, int lobbyPort);

    [LoggerMessage(Level = LogLevel.Information, Message = "The roster of nodes was not reached; the last copy stays")]
    private partial void LogUnreachable(Exception exception);
}
