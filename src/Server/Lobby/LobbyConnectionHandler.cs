using System.Net;
using Microsoft.AspNetCore.Connections;
using Server.Connections;
using Server.Rooms;

namespace Server.Lobby;

/// <summary>Kestrel's entry for the lobby endpoint.</summary>
public sealed class LobbyConnectionHandler(PacketConnectionFactory connections, LobbyService service, RoomBook rooms) : ConnectionHandler
{
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var link = connections.Open(connection, "lobby");
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address.ToString() ?? "unknown";
        await link.RunAsync(new LobbySession(link, service, rooms, address)).ConfigureAwait(false);
    }
}
