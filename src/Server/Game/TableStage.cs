namespace Server.Game;

internal enum TableStage
{
    /// <summary>Dealing waits for the humans to join, or for the join time-out.</summary>
    Waiting = 0,

    Playing = 1,

    /// <summary>A round is over; the next waits for the humans to be ready, or for the time-out.</summary>
    BetweenRounds = 2,

    Closed = 3,
}
