/*
 * Carries one game connection from ticket to table. The first message must be a join, which
 * redeems the ticket at the player's pass grain, registers the link with this node and joins the
 * table grain; later messages become seat inputs posted to that table. Closing undoes the
 * registrations and tells the table that the seat is disconnected.
 */
using Google.Protobuf;
using Mahjong.Protocol;
using Server.Cluster.Links;
using Server.Cluster.Players;
using Server.Cluster.Tables;
using Server.Connections;

namespace Server.Cluster.Sessions;

/// <summary>
/// The game role of one connection on a cluster node: a ticket from any node's lobby seats it at
/// its table wherever that runs, then the player's moves go to that table grain and what the table
/// says comes back through this node (<see cref="NodeLinks"/>). The seat comes from the ticket.
/// </summary>
public sealed class ClusterGameSession(IMessageSink link, IGrainFactory grains, NodeLinks links, SeatChecks checks) : IPacketSession
{
    /// <summary>
    /// Set only after the table has accepted the join, and then kept for the connection's life; it
    /// also marks the session as authenticated.
    /// </summary>
    private HeldSeat? _held;

    public bool IsAuthenticated => _held is not null;

    public async ValueTask HandleAsync(IMessage message, CancellationToken cancellationToken)
    {
        if (message is JoinTableRequest join)
        {
            await JoinAsync(join).ConfigureAwait(false);
            return;
        }
        // Seat and player come from the held seat, so a message cannot act for another one.
        var held = _held ?? throw new ProtocolViolationException($"{message.Descriptor.Name} before joining a table");
        var input = message switch
        {
            PlayerAction action => held.Input(SeatInputKind.Action) with { PromptId = action.PromptId, ActionKind = (int)action.Kind, Tile = action.Tile },
            NextRoundRequest => held.Input(SeatInputKind.NextRound),
            LeaveTableRequest => held.Input(SeatInputKind.Leave),
            QuickChatRequest chat => held.Input(SeatInputKind.Chat) with { Phrase = (int)chat.Phrase, Emote = (int)chat.Emote },
            _ => throw new ProtocolViolationException($"{message.Descriptor.Name} is not a game command"),
        };
        // A false answer means the table takes no more input, which ends the connection.
        if (!await held.Table.PostAsync(input, links.Reference).ConfigureAwait(false))
        {
            link.Close("table closed");
        }
    }

    public void OnClosed()
    {
        if (_held is not { } held)
        {
            return;
        }
        checks.Remove(held);
        links.Remove(held.LinkKey);
        // OnClosed cannot await, so the post runs on by itself and its outcome is ignored.
        held.Table.PostAsync(held.Input(SeatInputKind.Disconnected), links.Reference).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private async Task JoinAsync(JoinTableRequest join)
    {
        if (_held is not null)
        {
            throw new ProtocolViolationException("a table was joined already");
        }
        var ticket = join.Ticket.ToByteArray();
        // The ticket's first 8 bytes tell which pass grain to ask; a wrong size or an id that is
        // not positive is refused without a grain call. Redeeming spends the ticket, even if the
        // table then refuses the join.
        var seat = PlayerTokens.TryOwner(ticket, out var playerId)
            ? await grains.GetGrain<IPlayerPassGrain>(playerId).RedeemAsync(ticket).ConfigureAwait(false)
            : null;
        if (seat is null)
        {
            Refuse(ResultCode.ResultNotAuthorized, "The ticket is not valid.");
            return;
        }
        // The link is registered before the table is asked, because the table needs the key to
        // address this connection; a refusal takes it out again.
        var held = new HeldSeat(seat.TableId, grains.GetGrain<ITableGrain>(seat.TableId), seat.Seat, playerId, links.Add(link));
        if (!await held.Table.JoinAsync(held.Seat, playerId, links.Reference, held.LinkKey).ConfigureAwait(false))
        {
            links.Remove(held.LinkKey);
            Refuse(ResultCode.ResultNotFound, "The table has closed.");
            return;
        }
        _held = held;
        checks.Add(held, link);
    }

    private void Refuse(ResultCode code, string message)
    {
        link.Send(new JoinTableReply { Result = (int)code, Message = message });
        link.Close("table join refused");
    }
}
