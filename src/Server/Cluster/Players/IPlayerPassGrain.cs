namespace Server.Cluster.Players;

/// <summary>
/// One player's passes in the cluster (keyed by player id): the session token a login issued, the
/// one-time ticket to their seat, and which seat they hold. One of each per player: a new token or
/// ticket replaces the old one. Both expire.
/// </summary>
public interface IPlayerPassGrain : IGrainWithIntegerKey
{
    Task<byte[]> IssueSessionAsync();

    Task<bool> HoldsSessionAsync(byte[] token);

    Task<SeatAt?> SeatAsync();

    /// <summary>The player holds <paramref name="seat"/> from now on; a ticket to it.</summary>
    Task<byte[]> TakeSeatAsync(SeatAt seat);

    /// <summary>A fresh ticket to the seat held, replacing the earlier one; null without a seat.</summary>
    Task<(SeatAt Seat, byte[] Ticket)?> RejoinAsync();

    /// <summary>The seat of a ticket that is this player's latest and unexpired; it is spent.</summary>
    Task<SeatAt?> RedeemAsync(byte[] ticket);

    /// <summary>The player no longer holds a seat at <paramref name="tableId"/>.</summary>
    Task ReleaseSeatAsync(long tableId);
}
