using System.Diagnostics;

namespace LoadDriver;

/// <summary>
/// Action round trips of a run, all of them and split by what ended them: a move (the discard or
/// meld the server announced) or a win (the round's result, which the server sends once the round
/// is stored).
/// </summary>
internal sealed class ActionLatencies
{
    /// <summary>When the last client was matched to a table (0: not yet).</summary>
    private long _allSeatedAt;

    public LatencyRecorder All { get; } = new();

    /// <summary>
    /// The round trips of actions sent once every client had its table: the play alone, without the
    /// logins, lobby entries and matches of the other clients running beside it, nor its first moments.
    /// </summary>
    public LatencyRecorder AfterAllSeated { get; } = new();

    public LatencyRecorder Moves { get; } = new();

    public LatencyRecorder Wins { get; } = new();

    public void MarkAllSeated() => Interlocked.CompareExchange(ref _allSeatedAt, Stopwatch.GetTimestamp(), 0);

    /// <param name="sent">The <see cref="Stopwatch"/> timestamp of the answer.</param>
    public void AddMove(long sent) => Add(Moves, sent);

    /// <param name="sent">The <see cref="Stopwatch"/> timestamp of the answer.</param>
    public void AddWin(long sent) => Add(Wins, sent);

    private void Add(LatencyRecorder kind, long sent)
    {
        var elapsed = Stopwatch.GetElapsedTime(sent);
        All.Add(elapsed);
        kind.Add(elapsed);
        var allSeatedAt = Interlocked.Read(ref _allSeatedAt);
        if (allSeatedAt != 0 && sent >= allSeatedAt)
        {
            AfterAllSeated.Add(elapsed);
        }
    }
}
