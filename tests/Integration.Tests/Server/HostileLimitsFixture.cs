using global::Server.Game;
using global::Server.Login;

namespace Integration.Tests.Server;

/// <summary>A host with the login and lobby limits lowered to a scale a test reaches in moments, for attacks on them.</summary>
public sealed class HostileLimitsFixture : ServerFixture
{
    public const int PairFailures = 5;
    public const int AccountFailures = 5;
    public const int GuestLogins = 10;
    public const int Registrations = 3;
    public const int Rejoins = 10;

    /// <summary>How long a slowed account waits between two guesses.</summary>
    public static readonly TimeSpan Slowdown = TimeSpan.FromSeconds(1);

    protected override LoginOptions LoginOptions() => new()
    {
        // Slow enough that guesses sent together are all in flight before the first is hashed.
        Pbkdf2Iterations = 50_000,
        FailuresPerAccountAndAddress = PairFailures,
        FailuresPerAccount = AccountFailures,
        AccountSlowdown = Slowdown,
        FailuresPerAddress = 1000,
        GuestLoginsPerAddress = GuestLogins,
        RegistrationsPerAddress = Registrations,
        RegistrationHashSlots = 1,
        RegistrationHashQueue = 2,
        MaxSessionTokens = 100,
    };

    protected override GameOptions GameOptions()
    {
        var options = base.GameOptions();
        options.RejoinsPerAddress = Rejoins;
        options.MaxTickets = 100;
        // Rounds stay open while the tests ask for tickets.
        options.BotActionDelay = TimeSpan.FromSeconds(5);
        return options;
    }
}
