/*
 * Runs one login session per incoming connection; the packet link is disposed once RunAsync ends,
 * by return or by exception.
 */
using System.Net;
using Microsoft.AspNetCore.Connections;
using Server.Connections;

namespace Server.Login;

/// <summary>Kestrel's entry for the login endpoint.</summary>
public sealed class LoginConnectionHandler(PacketConnectionFactory connections, LoginService service) : ConnectionHandler
{
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var link = connections.Open(connection, "login");
        // Endpoints that are not IP all become "unknown" and therefore share one set of throttle
        // counts.
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address.ToString() ?? "unknown";
        await link.RunAsync(new LoginSession(link, service, address)).ConfigureAwait(false);
    }
}
