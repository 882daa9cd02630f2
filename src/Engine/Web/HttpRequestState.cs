namespace Engine.Web;

/// <summary>Where an <see cref="HttpRequest"/> stands; the last five are the ways it can end.</summary>
public enum HttpRequestState
{
    /// <summary>Made, not sent yet.</summary>
    Initial = 0,

    /// <summary>Sent, no completion reported yet.</summary>
    Processing = 1,

    /// <summary>An answer arrived (whatever its status): <see cref="HttpRequest.Response"/> holds it.</summary>
    Finished = 2,

    /// <summary>It failed without an answer (refused connection, broken transfer, body too large): <see cref="HttpRequest.Exception"/> says why.</summary>
    Error = 3,

    /// <summary><see cref="HttpRequest.Abort"/> stopped it.</summary>
    Aborted = 4,

    /// <summary>No connection within <see cref="HttpRequest.ConnectTimeout"/>.</summary>
    ConnectionTimedOut = 5,

    /// <summary>Not done within <see cref="HttpRequest.Timeout"/>.</summary>
    TimedOut = 6,
}
