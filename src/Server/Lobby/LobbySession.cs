using Google.Protobuf;
using Mahjong.Protocol;
using Server.Connections;
using Server.Rooms;
using Server.Storage;

namespace Server.Lobby;

/// <summary>
/// The lobby role of one connection: it must first enter with a valid session token; a refused
/// entry closes the connection. Every other command needs an entered player.
/// </summary>
public sealed class LobbySession(IMessageSink link, LobbyService service, RoomBook rooms, string address) : IPacketSession
{
    private PlayerRecord? _player;

    /// <summary>After entering the lobby.</summary>
    public bool IsAuthenticated => _player is not null;

    public async ValueTask HandleAsync(IMessage message, CancellationToken cancellationToken)
    {
        if (message is EnterLobbyRequest enter)
        {
            if (_player is not null)
            {
                throw new ProtocolViolationException("the lobby was entered already");
            }
            var (reply, player) = await service.EnterAsync(enter, cancellationToken).ConfigureAwait(false);
            link.Send(reply);
            _player = player;
            if (player is null)
            {
                link.Close("lobby entry refused");
            }
            return;
        }

        var entered = _player ?? throw new ProtocolViolationException($"{message.Descriptor.Name} before entering the lobby");
        switch (message)
        {
            case QuickMatchRequest when rooms.IsMember(entered.Id):
                link.Send(new QuickMatchReply { Result = (int)ResultCode.ResultWrongState, Message = "You are in a room; leave it first." });
                break;
            case QuickMatchRequest quick when service.QuickMatch(entered, quick, link) is { } refusal:
                link.Send(refusal);
                break;
            case QuickMatchRequest:
                break;
            case CancelMatchRequest:
                link.Send(service.Cancel(entered));
                break;
            case RejoinRequest:
                link.Send(service.Rejoin(entered, address));
                break;
            case CreateRoomRequest create:
                rooms.Create(entered, create, link);
                break;
            case JoinRoomRequest join:
                rooms.Join(entered, join, link, address);
                break;
            case LeaveRoomRequest:
                rooms.Leave(entered, link);
                break;
            case StartRoomRequest start:
                rooms.Start(entered, start, link);
                break;
            case RoundListRequest:
                link.Send(await service.Records.ListAsync(entered, cancellationToken).ConfigureAwait(false));
                break;
            case RoundRecordRequest find:
                link.Send(await service.Records.FindAsync(entered, find, cancellationToken).ConfigureAwait(false));
                break;
            default:
                throw new ProtocolViolationException($"{message.Descriptor.Name} is not a lobby command");
        }
    }

    public void OnClosed()
    {
        if (_player is not null)
        {
            service.Disconnected(_player, link);
            rooms.Disconnected(_player, link);
        }
    }
}
