namespace LoadDriver;

/// <summary>Counts shared by every client of a run.</summary>
internal sealed class RunCounters
{
    private long _messages;
    private long _errors;
    private long _logins;
    private long _rounds;
    private long _seated;
    private long _rejoins;

    public long Messages => Interlocked.Read(ref _messages);

    public long Errors => Interlocked.Read(ref _errors);

    public long Logins => Interlocked.Read(ref _logins);

    public long Rounds => Interlocked.Read(ref _rounds);

    public long Seated => Interlocked.Read(ref _seated);

    /// <summary>Players back at their seats through another node after theirs died.</summary>
    public long Rejoins => Interlocked.Read(ref _rejoins);

    public System.Collections.Concurrent.ConcurrentQueue<string> ErrorSamples { get; } = new();

    /// <summary>Adds a client's messages, counted on its own so that the clients share no counter per message.</summary>
    public void AddMessages(long count) => Interlocked.Add(ref _messages, count);

    public void Login() => Interlocked.Increment(ref _logins);

    public void Round() => Interlocked.Increment(ref _rounds);

    /// <returns>The clients seated so far.</returns>
    public long Seat() => Interlocked.Increment(ref _seated);

    public void Rejoin() => Interlocked.Increment(ref _rejoins);

    public void Error(string what)
    {
        if (Interlocked.Increment(ref _errors) <= 20)
        {
            ErrorSamples.Enqueue(what);
        }
    }
}
