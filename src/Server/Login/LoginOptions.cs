namespace Server.Login;

public sealed class LoginOptions
{
    /// <summary>PBKDF2-SHA256 iterations for new password hashes.</summary>
    public int Pbkdf2Iterations { get; set; } = 600_000;

    /// <summary>Failed logins of one account from one address within <see cref="FailureWindow"/> after which that pair is refused.</summary>
    public int FailuresPerAccountAndAddress { get; set; } = 5;

    /// <summary>
    /// Failed logins of one account from anywhere within <see cref="FailureWindow"/> after which the
    /// account is slowed to one guess per <see cref="AccountSlowdown"/> (never locked: its owner still gets in).
    /// </summary>
    public int FailuresPerAccount { get; set; } = 5;

    public TimeSpan AccountSlowdown { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Failed logins from one address within <see cref="FailureWindow"/> after which it is refused.</summary>
    public int FailuresPerAddress { get; set; } = 20;

    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>How long the session token of a login lets its player into the lobby.</summary>
    public TimeSpan SessionTokenLifetime { get; set; } = TimeSpan.FromHours(4);

    /// <summary>Players holding a session token at once (one each); beyond, logins are told the server is busy.</summary>
    public int MaxSessionTokens { get; set; } = 200_000;

    /// <summary>Guest logins from one address within <see cref="GuestLoginWindow"/>; beyond, they are refused for a while.</summary>
    public int GuestLoginsPerAddress { get; set; } = 30;

    public TimeSpan GuestLoginWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Registrations from one address within <see cref="RegistrationWindow"/>; beyond, they are refused for a while.</summary>
    public int RegistrationsPerAddress { get; set; } = 10;

    public TimeSpan RegistrationWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Registrations hashing their password at once; the other cores stay free for logins.</summary>
    public int RegistrationHashSlots { get; set; } = 2;

    /// <summary>Registrations waiting for a hashing slot; beyond, a registration is told the server is busy.</summary>
    public int RegistrationHashQueue { get; set; } = 8;
}
