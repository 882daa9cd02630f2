namespace Mirel;

/// <summary>
/// Where the engine-free core's log lines go (<see cref="CoreLog.Sink"/>). Called from any thread
/// that runs core code (the socket's receive thread, the server's connections), so an
/// implementation is thread-safe.
/// </summary>
public interface ICoreLogSink
{
    /// <summary>A line of the leveled framework log at info level.</summary>
    void Info(string message);

    /// <summary>An undecorated line on the host's error channel.</summary>
    void Error(string message);
}
