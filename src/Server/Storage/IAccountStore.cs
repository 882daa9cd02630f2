namespace Server.Storage;

/// <summary>
/// Everything the servers keep beyond one run: players, credentials, scores and finished rounds.
/// Implementations are safe to call from any thread, concurrently.
/// </summary>
public interface IAccountStore
{
    /// <summary>The guest player bound to <paramref name="deviceId"/>, created on first use.</summary>
    Task<PlayerRecord> GetOrCreateGuestAsync(string deviceId, CancellationToken cancellationToken);

    /// <summary>A new player with a password; null when the account name is taken (names compare without case).</summary>
    Task<PlayerRecord?> CreateAccountAsync(string account, string nickname, PasswordHash password, CancellationToken cancellationToken);

    Task<StoredAccount?> FindAccountAsync(string account, CancellationToken cancellationToken);

    Task<PlayerRecord?> FindPlayerAsync(long playerId, CancellationToken cancellationToken);

    /// <summary>
    /// Stores the round and adds its score deltas to the human players, all or nothing. Its record, when
    /// it has one, is kept for each of them, who then keep their newest
    /// <see cref="StorageOptions.RecordsPerPlayer"/> records; older ones are dropped.
    /// </summary>
    Task RecordRoundAsync(FinishedRound round, CancellationToken cancellationToken);

    /// <summary>The player's newest rounds with a kept record, at most <paramref name="limit"/>, newest first.</summary>
    Task<IReadOnlyList<RecordedRound>> ListRecordedRoundsAsync(long playerId, int limit, CancellationToken cancellationToken);

    /// <summary>The record of round <paramref name="roundId"/> as stored, when the player keeps it; null otherwise.</summary>
    Task<byte[]?> FindRoundRecordAsync(long playerId, long roundId, CancellationToken cancellationToken);
}
