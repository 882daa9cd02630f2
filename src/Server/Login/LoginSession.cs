/*
 * Hands each message of a connection to LoginService and sends the reply back on the same link,
 * remembering only whether a login has succeeded.
 */
using Google.Protobuf;
using Mahjong.Protocol;
using Server.Connections;

namespace Server.Login;

/// <summary>The login role of one connection: any number of login and register requests, each answered.</summary>
public sealed class LoginSession(IMessageSink link, LoginService service, string address) : IPacketSession
{
    /// <summary>After a successful login.</summary>
    public bool IsAuthenticated { get; private set; }

    public async ValueTask HandleAsync(IMessage message, CancellationToken cancellationToken)
    {
        switch (message)
        {
            case LoginRequest login:
                var reply = await service.LoginAsync(login, address, cancellationToken).ConfigureAwait(false);
                // Only ever turns true: a wrong password after a good login leaves the connection
                // authenticated.
                IsAuthenticated |= reply.Result == (int)ResultCode.ResultOk;
                link.Send(reply);
                break;
            case RegisterRequest register:
                link.Send(await service.RegisterAsync(register, address, cancellationToken).ConfigureAwait(false));
                break;
            // Other message types get no reply; the exception goes to whoever runs the session.
            default:
                throw new ProtocolViolationException($"{message.Descriptor.Name} is not a login server command");
        }
    }

    public void OnClosed()
    {
    }
}
