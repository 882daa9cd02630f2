using Google.Protobuf;
using Mahjong.Protocol;
using Server.Connections;
using Server.Security;

namespace Server.Game;

/// <summary>
/// The game role of one connection: it joins one seat with a one-time ticket, then forwards the
/// player's moves to that table. The seat comes from the ticket, never from what the client sends.
/// </summary>
public sealed class GameSession(IMessageSink link, TokenBook<SeatTicket> tickets, TableDirectory tables) : IPacketSession
{
    private Table? _table;
    private int _seat;

    /// <summary>After joining a seat.</summary>
    public bool IsAuthenticated => _table is not null;

    public ValueTask HandleAsync(IMessage message, CancellationToken cancellationToken)
    {
        if (message is JoinTableRequest join)
        {
            Join(join);
            return ValueTask.CompletedTask;
        }
        var table = _table ?? throw new ProtocolViolationException($"{message.Descriptor.Name} before joining a table");
        TableMessage forwarded = message switch
        {
            PlayerAction action => new ActionReceived(_seat, link, action),
            NextRoundRequest => new ReadyForNextRound(_seat, link),
            LeaveTableRequest => new LeaveSeat(_seat, link),
            QuickChatRequest chat => new QuickChatPosted(_seat, link, chat),
            _ => throw new ProtocolViolationException($"{message.Descriptor.Name} is not a game command"),
        };
        if (!table.Post(forwarded))
        {
            link.Close("table closed");
        }
        return ValueTask.CompletedTask;
    }

    public void OnClosed() => _table?.Post(new SeatDisconnected(_seat, link));

    private void Join(JoinTableRequest join)
    {
        if (_table is not null)
        {
            throw new ProtocolViolationException("a table was joined already");
        }
        if (!tickets.TryRedeem(join.Ticket.Span, out var ticket))
        {
            Refuse(ResultCode.ResultNotAuthorized, "The ticket is not valid.");
            return;
        }
        if (!tables.TryGet(ticket.TableId, out var table) || !table.Post(new JoinSeat(ticket.Seat, ticket.PlayerId, link)))
        {
            Refuse(ResultCode.ResultNotFound, "The table has closed.");
            return;
        }
        _table = table;
        _seat = ticket.Seat;
    }

    private void Refuse(ResultCode code, string message)
    {
        link.Send(new JoinTableReply { Result = (int)code, Message = message });
        link.Close("table join refused");
    }
}
