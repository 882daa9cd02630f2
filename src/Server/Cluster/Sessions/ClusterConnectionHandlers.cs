/*
 * Turns each accepted connection into a packet link and runs a session on it, a lobby or a game
 * one depending on the endpoint. The session is created per connection, while the grain factory
 * and the node's links are handed on to it from the handler.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;
using Server.Cluster.Links;
using Server.Connections;
using Server.Hosting;
using Server.Security;
using Server.Storage;

namespace Server.Cluster.Sessions;

/// <summary>Kestrel's entry for the lobby endpoint of a cluster node.</summary>
public sealed class ClusterLobbyConnectionHandler(
    PacketConnectionFactory connections,
    IGrainFactory grains,
    NodeLinks links,
    IAccountStore store,
    ServerEndpoints endpoints,
    FailureThrottle rejoins) : ConnectionHandler
{
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        // Disposed once RunAsync ends, whether it returns or throws.
        using var link = connections.Open(connection, "lobby");
        // The lobby session counts rejoin requests under this text; connections without an IP
        // endpoint share the one key "unknown".
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address.ToString() ?? "unknown";
        await link.RunAsync(new ClusterLobbySession(link, grains, links, store, endpoints, rejoins, address)).ConfigureAwait(false);
    }
}

/// <summary>Kestrel's entry for the game endpoint of a cluster node.</summary>
public sealed class ClusterGameConnectionHandler(PacketConnectionFactory connections, IGrainFactory grains, NodeLinks links, SeatChecks checks)
    : ConnectionHandler
{
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var link = connections.Open(connection, "game");
        await link.RunAsync(new ClusterGameSession(link, grains, links, checks)).ConfigureAwait(false);
    }
}
