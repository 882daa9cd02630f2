using Google.Protobuf;
using Server.Wire;

namespace Server.Connections;

/// <summary>
/// The outgoing side of one client connection, as sessions, the matchmaker and tables hold it.
/// Every member is safe from any thread and never waits for the network.
/// </summary>
public interface IMessageSink
{
    string ConnectionId { get; }

    bool IsOpen { get; }

    /// <summary>
    /// Queues <paramref name="message"/> for sending. False when the connection is closed, or when its
    /// queue is full, in which case the connection is closed because its peer does not keep up.
    /// </summary>
    bool Send(IMessage message);

    /// <summary>As <see cref="Send(IMessage)"/>, with the bytes encoded once for many connections.</summary>
    bool Send(OutboundFrame frame);

    /// <summary>Stops reading, sends what is queued, then closes; the first reason given is the one logged.</summary>
    void Close(string reason);
}
