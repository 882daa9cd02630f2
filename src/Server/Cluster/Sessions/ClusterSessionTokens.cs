using Server.Cluster.Players;
using Server.Security;

namespace Server.Cluster.Sessions;

/// <summary>Session tokens kept by the players' passes, so that the lobby of any node takes them.</summary>
public sealed class ClusterSessionTokens(IGrainFactory grains) : ISessionTokens
{
    public async ValueTask<byte[]?> IssueAsync(long playerId) =>
        await grains.GetGrain<IPlayerPassGrain>(playerId).IssueSessionAsync().ConfigureAwait(false);
}
