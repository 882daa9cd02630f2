namespace Server.Login;

public sealed class LoginOptions
{
    /// <summary>PBKDF2-SHA256 iterations for new password hashes.</summary>
    public int Pbkdf2Iterations { get; set; } = 600_000;

    /// <summary>Failed logins of one account within <see cref="FailureWindow"/> after which it is refused.</summary>
    public int FailuresPerAccount { get; set; } = 5;

    /// <summary>Failed logins from one address within <see cref="FailureWindow"/> after which it is refused.</summary>
    public int FailuresPerAddress { get; set; } = 20;

    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>How long the session token of a login lets its player into the lobby.</summary>
    public TimeSpan SessionTokenLifetime { get; set; } = TimeSpan.FromHours(4);
}
