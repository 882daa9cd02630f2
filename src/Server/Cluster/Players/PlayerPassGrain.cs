/*
 * Issues and checks one player's session token and seat ticket, and remembers the seat held.
 * Callers get the raw bytes once, while the state keeps only a digest and an expiry, so issuing
 * again makes the earlier one fail to match. Each change is written to storage before the method
 * answers.
 */
using Server.Game;
using Server.Login;

namespace Server.Cluster.Players;

/// <inheritdoc cref="IPlayerPassGrain"/>
public sealed class PlayerPassGrain(
    [PersistentState("pass", ClusterNode.StorageName)] IPersistentState<PassState> state,
    LoginOptions login,
    GameOptions game,
    TimeProvider time) : Grain, IPlayerPassGrain
{
    private PassState Pass => state.State;

    public async Task<byte[]> IssueSessionAsync()
    {
        var token = PlayerTokens.New(this.GetPrimaryKeyLong());
        Pass.SessionDigest = PlayerTokens.Digest(token);
        Pass.SessionExpires = time.GetUtcNow() + login.SessionTokenLifetime;
        await state.WriteStateAsync().ConfigureAwait(true);
        return token;
    }

    /// <summary>
    /// Before any login the digest is null and the answer is false; at the exact moment of expiry
    /// the token no longer counts.
    /// </summary>
    public Task<bool> HoldsSessionAsync(byte[] token) =>
        Task.FromResult(time.GetUtcNow() < Pass.SessionExpires && PlayerTokens.Matches(token, Pass.SessionDigest));

    public Task<SeatAt?> SeatAsync() => Task.FromResult(Pass.Seat);

    public async Task<byte[]> TakeSeatAsync(SeatAt seat)
    {
        Pass.Seat = seat;
        return await IssueTicketAsync().ConfigureAwait(true);
    }

    public async Task<(SeatAt Seat, byte[] Ticket)?> RejoinAsync() =>
        Pass.Seat is { } seat ? (seat, await IssueTicketAsync().ConfigureAwait(true)) : null;

    public async Task<SeatAt?> RedeemAsync(byte[] ticket)
    {
        if (Pass.Seat is not { } seat || time.GetUtcNow() >= Pass.TicketExpires || !PlayerTokens.Matches(ticket, Pass.TicketDigest))
        {
            return null;
        }
        // Only the ticket is spent; the seat stays, so RejoinAsync can issue another.
        Pass.TicketDigest = null;
        await state.WriteStateAsync().ConfigureAwait(true);
        return seat;
    }

    public async Task ReleaseSeatAsync(long tableId)
    {
        // A release naming another table, or coming when no seat is held, changes nothing.
        if (Pass.Seat?.TableId == tableId)
        {
            Pass.Seat = null;
            Pass.TicketDigest = null;
            await state.WriteStateAsync().ConfigureAwait(true);
        }
    }

    private async Task<byte[]> IssueTicketAsync()
    {
        var ticket = PlayerTokens.New(this.GetPrimaryKeyLong());
        Pass.TicketDigest = PlayerTokens.Digest(ticket);
        Pass.TicketExpires = time.GetUtcNow() + game.TicketLifetime;
        await state.WriteStateAsync().ConfigureAwait(true);
        return ticket;
    }
}
