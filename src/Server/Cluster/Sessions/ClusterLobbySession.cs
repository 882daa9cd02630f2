/*
 * Serves one lobby connection: a session token must be accepted first, then requests for matches,
 * rejoining and round records are answered. Queueing and seats live in grains, so this object
 * holds only the entered player, the link key and the rule set last queued for. Some answers are
 * sent here directly, while the matchmaker's own go through NodeLinks by the link key. Closing
 * leaves the queue and drops that key.
 */
using Google.Protobuf;
using Mahjong.Protocol;
using Server.Cluster.Links;
using Server.Cluster.Matching;
using Server.Cluster.Players;
using Server.Connections;
using Server.Game;
using Server.Hosting;
using Server.Lobby;
using Server.Records;
using Server.Security;
using Server.Storage;

namespace Server.Cluster.Sessions;

/// <summary>
/// The lobby role of one connection on a cluster node: entry by a session token that any node
/// issued, quick match through the rule set's matchmaker grain, and the way back to a held seat at
/// a table hosted anywhere, whose game connection this node then holds; the player's round records
/// from the shared store. Rooms with friends stay with the single server: their requests are refused
/// as not offered.
/// </summary>
public sealed class ClusterLobbySession(
    IMessageSink link,
    IGrainFactory grains,
    NodeLinks links,
    IAccountStore store,
    ServerEndpoints endpoints,
    FailureThrottle rejoins,
    string address) : IPacketSession
{
    private const string NoRooms = "Rooms with friends are kept by the single server only, not by a cluster's nodes.";

    private readonly RecordShelf _records = new(store);
    private PlayerRecord? _player;
    /// <summary>
    /// Set together with _player on entry, which is why the methods that run after it use the key
    /// without a null check.
    /// </summary>
    private string? _linkKey;
    /// <summary>
    /// The rule set whose matchmaker last queued this connection. It is not cleared when a table is
    /// found; a cancel after that reaches the grain, finds no entry and answers false.
    /// </summary>
    private string? _queuedRuleSet;

    public bool IsAuthenticated => _player is not null;

    public async ValueTask HandleAsync(IMessage message, CancellationToken cancellationToken)
    {
        if (message is EnterLobbyRequest enter)
        {
            if (_player is not null)
            {
                throw new ProtocolViolationException("the lobby was entered already");
            }
            await EnterAsync(enter, cancellationToken).ConfigureAwait(false);
            return;
        }
        var player = _player ?? throw new ProtocolViolationException($"{message.Descriptor.Name} before entering the lobby");
        switch (message)
        {
            case QuickMatchRequest quick:
                // Null means the player was queued, and then nothing is sent here: the matchmaker
                // has already delivered the OK reply through this node.
                if (await QuickMatchAsync(player, quick).ConfigureAwait(false) is { } refusal)
                {
                    link.Send(refusal);
                }
                break;
            case CancelMatchRequest:
                link.Send(await CancelAsync(player).ConfigureAwait(false)
                    ? new CancelMatchReply { Result = (int)ResultCode.ResultOk }
                    : new CancelMatchReply { Result = (int)ResultCode.ResultWrongState, Message = "You are not waiting for a table." });
                break;
            case RejoinRequest:
                link.Send(await RejoinAsync(player).ConfigureAwait(false));
                break;
            case RoundListRequest:
                link.Send(await _records.ListAsync(player, cancellationToken).ConfigureAwait(false));
                break;
            case RoundRecordRequest find:
                link.Send(await _records.FindAsync(player, find, cancellationToken).ConfigureAwait(false));
                break;
            // Room requests get a reply rather than an exception, unlike unknown commands, so the
            // client can show why they are refused.
            case CreateRoomRequest:
                link.Send(new CreateRoomReply { Result = (int)ResultCode.ResultWrongState, Problem = RoomProblem.RoomNotOffered, Message = NoRooms });
                break;
            case JoinRoomRequest:
                link.Send(new JoinRoomReply { Result = (int)ResultCode.ResultWrongState, Problem = RoomProblem.RoomNotOffered, Message = NoRooms });
                break;
            case LeaveRoomRequest:
                link.Send(new LeaveRoomReply { Result = (int)ResultCode.ResultWrongState, Problem = RoomProblem.RoomNotOffered, Message = NoRooms });
                break;
            case StartRoomRequest:
                link.Send(new StartRoomReply { Result = (int)ResultCode.ResultWrongState, Problem = RoomProblem.RoomNotOffered, Message = NoRooms });
                break;
            default:
                throw new ProtocolViolationException($"{message.Descriptor.Name} is not a lobby command");
        }
    }

    public void OnClosed()
    {
        if (_player is { } player)
        {
            // The matchmaker removes an entry only if both player and link key match, so closing
            // this connection leaves alone a place the player queued for through another one. The
            // result is ignored, as nobody is left to tell.
            CancelAsync(player).AsTask().ContinueWith(_ => { }, TaskScheduler.Default);
        }
        if (_linkKey is { } key)
        {
            links.Remove(key);
        }
    }

    private IPlayerPassGrain Pass(long playerId) => grains.GetGrain<IPlayerPassGrain>(playerId);

    private async Task EnterAsync(EnterLobbyRequest enter, CancellationToken cancellationToken)
    {
        var pass = Pass(enter.PlayerId);
        // The id is tested first, so the pass grain is called only for a positive one. A valid
        // token whose account is not in the store ends in the same refusal as a bad token.
        var player = enter.PlayerId > 0 && await pass.HoldsSessionAsync(enter.Token.ToByteArray()).ConfigureAwait(false)
            ? await store.FindPlayerAsync(enter.PlayerId, cancellationToken).ConfigureAwait(false)
            : null;
        if (player is null)
        {
            link.Send(LobbyReplies.Refused());
            link.Close("lobby entry refused");
            return;
        }
        var seat = await pass.SeatAsync().ConfigureAwait(false);
        // Table id 0 tells the client that no seat is held; the matchmaker draws its ids from 1
        // upwards.
        link.Send(LobbyReplies.Entered(player, seat?.TableId ?? 0));
        _player = player;
        _linkKey = links.Add(link);
    }

    private async Task<QuickMatchReply?> QuickMatchAsync(PlayerRecord player, QuickMatchRequest request)
    {
        if (TableRules.Find(request.RuleSet) is not { } rules)
        {
            return new QuickMatchReply { Result = (int)ResultCode.ResultNotFound, Message = "No such rule set." };
        }
        // Carries this node's observer and game endpoint, so that the answer comes back here and
        // the client is sent to this node's game port, wherever the table runs.
        var waiter = new Waiter(player.Id, player.Nickname, player.Score, links.Reference, _linkKey!, endpoints.PublicHost, endpoints.GamePort);
        switch (await grains.GetGrain<IMatchmakerGrain>(rules.Id).EnqueueAsync(waiter).ConfigureAwait(false))
        {
            case QueueResult.Queued:
                // Remembered only on success, so a refused request leaves an earlier queue entry
                // cancellable.
                _queuedRuleSet = rules.Id;
                return null;
            case QueueResult.HoldsSeat:
                return new QuickMatchReply { Result = (int)ResultCode.ResultWrongState, Message = "You hold a seat at a table; rejoin it." };
            default:
                return new QuickMatchReply { Result = (int)ResultCode.ResultWrongState, Message = "You are already waiting for a table." };
        }
    }

    private async ValueTask<bool> CancelAsync(PlayerRecord player)
    {
        if (_queuedRuleSet is not { } ruleSet)
        {
            return false;
        }
        // Cleared before the call, so a second cancel answers false without asking the grain
        // again.
        _queuedRuleSet = null;
        return await grains.GetGrain<IMatchmakerGrain>(ruleSet).CancelAsync(player.Id, _linkKey!).ConfigureAwait(false);
    }

    private async Task<RejoinReply> RejoinAsync(PlayerRecord player)
    {
        // Recorded before the seat is looked up, so requests from players without a seat count
        // towards the limit too.
        if (!rejoins.TryRecord(address))
        {
            return new RejoinReply { Result = (int)ResultCode.ResultThrottled, Message = "Too many rejoin requests from your address; try again later." };
        }
        // The pattern fails on null, the answer when no seat is held. Otherwise the pass has
        // issued a new ticket, and one sent earlier no longer works.
        if (await Pass(player.Id).RejoinAsync().ConfigureAwait(false) is not var (seat, ticket))
        {
            return new RejoinReply { Result = (int)ResultCode.ResultNotFound, Message = "You hold no seat." };
        }
        // The same match message a newly seated player gets, but with this node's endpoint: the
        // game session here reaches the table through its grain.
        return new RejoinReply
        {
            Result = (int)ResultCode.ResultOk,
            Match = new MatchFound
            {
                TableId = seat.TableId,
                Seat = seat.Seat,
                RuleSet = seat.RuleSet,
                Ticket = ByteString.CopyFrom(ticket),
                GameHost = endpoints.PublicHost,
                GamePort = (uint)endpoints.GamePort,
            },
        };
    }
}
