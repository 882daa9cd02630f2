using Microsoft.AspNetCore.Connections;
using Server.Connections;
using Server.Security;

namespace Server.Game;

/// <summary>Kestrel's entry for the game endpoint.</summary>
public sealed class GameConnectionHandler(PacketConnectionFactory connections, TokenBook<SeatTicket> tickets, TableDirectory tables)
    : ConnectionHandler
{
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var link = connections.Open(connection, "game");
        await link.RunAsync(new GameSession(link, tickets, tables)).ConfigureAwait(false);
    }
}
