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

    /// <summary>Stores the round and adds its score deltas to the human players, all or nothing.</summary>
    Task RecordRoundAsync(FinishedRound round, CancellationToken cancellationToken);
}
