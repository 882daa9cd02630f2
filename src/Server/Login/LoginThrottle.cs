using Server.Security;

namespace Server.Login;

/// <summary>
/// How often an address and an account may try. A password guess is counted before its hash is
/// computed, so guesses racing each other cannot all pass the check. Failures count per account
/// and address (past the limit that pair is refused for the window), per address (likewise for
/// every account), and per account from anywhere: past that limit the account is slowed to one
/// guess per <see cref="LoginOptions.AccountSlowdown"/> rather than locked, so strangers cannot
/// lock its owner out. Guest logins and registrations are counted per address. Thread-safe.
/// </summary>
public sealed class LoginThrottle(TimeProvider time, LoginOptions options)
{
    private const int TrackedKeys = 100_000;

    private readonly Lock _gate = new();
    private readonly FailureThrottle _pairs = new(time, options.FailuresPerAccountAndAddress, options.FailureWindow, TrackedKeys);
    private readonly FailureThrottle _addresses = new(time, options.FailuresPerAddress, options.FailureWindow, TrackedKeys);
    private readonly FailureThrottle _accounts = new(time, options.FailuresPerAccount, options.FailureWindow, TrackedKeys);
    private readonly FailureThrottle _guests = new(time, options.GuestLoginsPerAddress, options.GuestLoginWindow, TrackedKeys);
    private readonly FailureThrottle _registrations = new(time, options.RegistrationsPerAddress, options.RegistrationWindow, TrackedKeys);
    private readonly Dictionary<string, DateTimeOffset> _slowedUntil = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts a password guess of <paramref name="account"/> from <paramref name="address"/> as a
    /// failure until <see cref="Succeeded"/> says otherwise; false, counting nothing, when it must not be tried now.
    /// </summary>
    public bool TryBeginAttempt(string account, string address)
    {
        var accountKey = AccountKey(account);
        var pairKey = accountKey + "\n" + address;
        lock (_gate)
        {
            if (!_pairs.TryRecord(pairKey))
            {
                return false;
            }
            if (!_addresses.TryRecord(address))
            {
                _pairs.Refund(pairKey);
                return false;
            }
            if (_accounts.IsBlocked(accountKey) && !TakeSlowedTurn(accountKey))
            {
                _pairs.Refund(pairKey);
                _addresses.Refund(address);
                return false;
            }
            _accounts.RecordFailure(accountKey);
            return true;
        }
    }

    /// <summary>
    /// The guess begun with <see cref="TryBeginAttempt"/> was right: it was no failure, and the
    /// pair's count is cleared; the address and the account keep the failures they had.
    /// </summary>
    public void Succeeded(string account, string address)
    {
        var accountKey = AccountKey(account);
        lock (_gate)
        {
            _pairs.Reset(accountKey + "\n" + address);
            _addresses.Refund(address);
            _accounts.Refund(accountKey);
        }
    }

    /// <summary>Counts a guest login from <paramref name="address"/>; false when the address has had its share.</summary>
    public bool TryGuestLogin(string address) => _guests.TryRecord(address);

    /// <summary>Counts a registration from <paramref name="address"/>; false when the address has had its share.</summary>
    public bool TryRegister(string address) => _registrations.TryRecord(address);

    /// <summary>Under the gate: whether a slowed account's next guess may go now (then the one after waits its turn).</summary>
    private bool TakeSlowedTurn(string accountKey)
    {
        var now = time.GetUtcNow();
        if (_slowedUntil.TryGetValue(accountKey, out var until) && until > now)
        {
            return false;
        }
        if (_slowedUntil.Count >= TrackedKeys)
        {
            foreach (var (key, end) in _slowedUntil)
            {
                if (end <= now)
                {
                    _slowedUntil.Remove(key);
                }
            }
            if (_slowedUntil.Count >= TrackedKeys)
            {
                return false;
            }
        }
        _slowedUntil[accountKey] = now + options.AccountSlowdown;
        return true;
    }

    // Account names compare without case in the store, so they do here.
    private static string AccountKey(string account) => account.ToUpperInvariant();
}
