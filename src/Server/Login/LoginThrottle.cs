using Server.Security;

namespace Server.Login;

/// <summary>Failed logins counted per account and per address; either count blocks further attempts for a while.</summary>
public sealed class LoginThrottle(TimeProvider time, LoginOptions options)
{
    private const int TrackedKeys = 100_000;

    private readonly FailureThrottle _accounts = new(time, options.FailuresPerAccount, options.FailureWindow, TrackedKeys);
    private readonly FailureThrottle _addresses = new(time, options.FailuresPerAddress, options.FailureWindow, TrackedKeys);

    public bool IsBlocked(string account, string address) =>
        _accounts.IsBlocked(AccountKey(account)) || _addresses.IsBlocked(address);

    public void RecordFailure(string account, string address)
    {
        _accounts.RecordFailure(AccountKey(account));
        _addresses.RecordFailure(address);
    }

    /// <summary>A success clears the account's count; the address keeps its count, or one address could test many accounts.</summary>
    public void RecordSuccess(string account) => _accounts.Reset(AccountKey(account));

    // Account names compare without case in the store, so they do here.
    private static string AccountKey(string account) => account.ToUpperInvariant();
}
