namespace Server.Game;

public enum RoundPhase
{
    NotStarted = 0,

    /// <summary>The current seat must discard, declare a kong or win.</summary>
    Turn = 1,

    /// <summary>Seats may claim the last discard.</summary>
    Claims = 2,

    Over = 3,
}
