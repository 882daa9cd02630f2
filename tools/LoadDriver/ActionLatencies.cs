namespace LoadDriver;

/// <summary>
/// Action round trips of a run, all of them and split by what ended them: a move (the discard or
/// meld the server announced) or a win (the round's result, which the server sends once the round
/// is stored).
/// </summary>
internal sealed class ActionLatencies
{
    public LatencyRecorder All { get; } = new();

    public LatencyRecorder Moves { get; } = new();

    public LatencyRecorder Wins { get; } = new();

    public void AddMove(TimeSpan elapsed)
    {
        All.Add(elapsed);
        Moves.Add(elapsed);
    }

    public void AddWin(TimeSpan elapsed)
    {
        All.Add(elapsed);
        Wins.Add(elapsed);
    }
}
