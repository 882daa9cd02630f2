using Google.Protobuf;
using Server.Cluster.Links;
using Server.Connections;
using Server.Wire;

namespace Server.Cluster.Tables;

/// <summary>
/// A game connection held by some node, as its table sees it: what the table sends waits in the
/// table's outbox until the table's state is stored. Closed when the table closes it or the node
/// reports the connection gone.
/// </summary>
internal sealed class RemoteSeatSink(string linkKey, ILinkObserver node, Outbox outbox) : IMessageSink
{
    private volatile bool _closed;

    public string ConnectionId => linkKey;

    public ILinkObserver Node => node;

    public bool IsOpen => !_closed;

    public bool Send(IMessage message)
    {
        if (_closed)
        {
            return false;
        }
        outbox.Add(this, Delivery.Of(linkKey, message));
        return true;
    }

    public bool Send(OutboundFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return Send(frame.Message);
    }

    public void Close(string reason)
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        outbox.Add(this, Delivery.Close(linkKey, reason));
    }

    /// <summary>The connection has gone on its node: nothing more is sent to it.</summary>
    public void Gone() => _closed = true;
}
