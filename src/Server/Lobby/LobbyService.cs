using Mahjong.Protocol;
using Server.Connections;
using Server.Game;
using Server.Records;
using Server.Security;
using Server.Storage;

namespace Server.Lobby;

/// <summary>
/// The lobby's answers: entry by session token, profiles, rule sets, quick match and the way back
/// to a held seat (a fresh ticket replacing the player's earlier one, counted per address). Thread-safe.
/// </summary>
public sealed class LobbyService(
    IAccountStore store,
    TokenBook<long> sessions,
    TokenBook<SeatTicket> tickets,
    Matchmaker matchmaker,
    TableDirectory tables,
    GameOptions options,
    TimeProvider time)
{
    private const int TrackedAddresses = 100_000;

    private readonly FailureThrottle _rejoins = new(time, options.RejoinsPerAddress, options.RejoinWindow, TrackedAddresses);

    /// <summary>The player's recorded rounds.</summary>
    public RecordShelf Records { get; } = new(store);

    /// <summary>The reply, and the player when the token is theirs and valid.</summary>
    public async Task<(EnterLobbyReply Reply, PlayerRecord? Player)> EnterAsync(EnterLobbyRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!sessions.TryPeek(request.Token.Span, out var owner) || owner != request.PlayerId)
        {
            return (LobbyReplies.Refused(), null);
        }
        var player = await store.FindPlayerAsync(request.PlayerId, cancellationToken).ConfigureAwait(false);
        if (player is null)
        {
            return (LobbyReplies.Refused(), null);
        }
        var reply = LobbyReplies.Entered(player, tables.TryFindSeat(player.Id, out var seat) ? seat.TableId : 0);
        return (reply, player);
    }

    /// <summary>Queues the player, the matchmaker then answering on <paramref name="link"/>; or the refusal to send.</summary>
    public QuickMatchReply? QuickMatch(PlayerRecord player, QuickMatchRequest request, IMessageSink link)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(request);
        if (TableRules.Find(request.RuleSet) is not { } rules)
        {
            return new QuickMatchReply { Result = (int)ResultCode.ResultNotFound, Message = "No such rule set." };
        }
        return matchmaker.Enqueue(player, rules, link) switch
        {
            QueueResult.Queued => null,
            QueueResult.HoldsSeat => new QuickMatchReply { Result = (int)ResultCode.ResultWrongState, Message = "You hold a seat at a table; rejoin it." },
            _ => new QuickMatchReply { Result = (int)ResultCode.ResultWrongState, Message = "You are already waiting for a table." },
        };
    }

    public CancelMatchReply Cancel(PlayerRecord player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return matchmaker.Cancel(player.Id)
            ? new CancelMatchReply { Result = (int)ResultCode.ResultOk }
            : new CancelMatchReply { Result = (int)ResultCode.ResultWrongState, Message = "You are not waiting for a table." };
    }

    /// <summary>A fresh ticket to the seat the player holds, replacing any earlier one; refused when <paramref name="address"/> asked too often.</summary>
    public RejoinReply Rejoin(PlayerRecord player, string address)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!_rejoins.TryRecord(address))
        {
            return new RejoinReply { Result = (int)ResultCode.ResultThrottled, Message = "Too many rejoin requests from your address; try again later." };
        }
        if (!tables.TryFindSeat(player.Id, out var seat) || !tables.TryGet(seat.TableId, out var table))
        {
            return new RejoinReply { Result = (int)ResultCode.ResultNotFound, Message = "You hold no seat." };
        }
        if (!tickets.TryIssue(player.Id, new SeatTicket(player.Id, seat.TableId, seat.Seat), out var ticket))
        {
            return new RejoinReply { Result = (int)ResultCode.ResultThrottled, Message = "The server is busy; try again in a moment." };
        }
        return new RejoinReply { Result = (int)ResultCode.ResultOk, Match = matchmaker.MatchFoundFor(table, seat.Seat, ticket) };
    }

    /// <summary>The player's lobby connection ended: they stop waiting for a table they could not be told about.</summary>
    public void Disconnected(PlayerRecord player, IMessageSink link)
    {
        ArgumentNullException.ThrowIfNull(player);
        matchmaker.Cancel(player.Id, link);
    }
}
