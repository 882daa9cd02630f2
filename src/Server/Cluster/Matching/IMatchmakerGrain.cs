using Server.Lobby;

namespace Server.Cluster.Matching;

/// <summary>
/// Quick match of one rule set for the whole cluster (keyed by the rule set's id): four waiting
/// players make a table at once, bots fill the seats of whoever has waited the fill delay. The
/// answers (queued, the seat's ticket) reach the waiter's lobby connection through its node.
/// </summary>
public interface IMatchmakerGrain : IGrainWithStringKey
{
    /// <summary>Queues the waiter, telling them so; a refusal is left to the caller to answer.</summary>
    Task<QueueResult> EnqueueAsync(Waiter waiter);

    /// <summary>Takes the player out of the queue if they queued through <paramref name="linkKey"/>.</summary>
    Task<bool> CancelAsync(long playerId, string linkKey);
}
