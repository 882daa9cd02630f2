using Google.Protobuf;

namespace Server.Connections;

/// <summary>
/// The server role behind one connection. The connection parses and validates the framing and the
/// body; the session decides what a message means in its state. Messages arrive one at a time on
/// the connection's read loop.
/// </summary>
public interface IPacketSession
{
    /// <summary>Whether the client has shown who it is (logged in, entered the lobby, joined a table); until then the connection is on probation.</summary>
    bool IsAuthenticated { get; }

    /// <exception cref="ProtocolViolationException">The message is not acceptable here: the connection closes.</exception>
    ValueTask HandleAsync(IMessage message, CancellationToken cancellationToken);

    /// <summary>Called once, after the connection has ended for whatever reason.</summary>
    void OnClosed();
}
