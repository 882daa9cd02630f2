namespace Server.Game;

public sealed class GameOptions
{
    /// <summary>How long the first player of a queue waits for others before bots fill the seats; 0 fills at once.</summary>
    public TimeSpan BotFillDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A bot's thinking time, so that humans can follow; 0 in tests.</summary>
    public TimeSpan BotActionDelay { get; set; } = TimeSpan.FromMilliseconds(700);

    /// <summary>Time for a human's turn; then the server discards the drawn tile for them.</summary>
    public TimeSpan TurnTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Time to answer a claim prompt; then the server passes for the seat.</summary>
    public TimeSpan ClaimTimeout { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>How long a new table waits for its humans to join before it deals anyway.</summary>
    public TimeSpan JoinTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Pause after a round for the humans to ask for the next one; then it deals anyway.</summary>
    public TimeSpan NextRoundTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Seeds the walls of every table (the n-th table opened gets seed + n), so that a run deals
    /// the same rounds again; null, the default, seeds each table from the system's random source.
    /// </summary>
    public int? WallSeed { get; set; }

    /// <summary>How long a seat ticket from the lobby stays valid.</summary>
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Players holding a seat ticket at once (one each); beyond, rejoins are told the server is busy.</summary>
    public int MaxTickets { get; set; } = 200_000;

    /// <summary>Rejoin requests from one address within <see cref="RejoinWindow"/>; beyond, they are refused for a while.</summary>
    public int RejoinsPerAddress { get; set; } = 30;

    public TimeSpan RejoinWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Quick-chat messages a seat may send within <see cref="QuickChatWindow"/>; beyond, they are refused until the window ends.</summary>
    public int QuickChatMessages { get; set; } = 4;

    public TimeSpan QuickChatWindow { get; set; } = TimeSpan.FromSeconds(10);
}
