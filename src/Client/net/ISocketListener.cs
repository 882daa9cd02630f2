namespace Frame.Game.Services;

/// <summary>Receiver of a connection's events and messages; called on the main thread, one record per frame.</summary>
public interface ISocketListener
{
    void OnSocketConnected(NetSocket socket);

    void OnSocketDisconnected(NetSocket socket);

    void OnSocketConnectTimout(NetSocket socket);

    /// <summary>
    /// <paramref name="packet"/> goes back to the packet pool when the dispatch returns: read what is
    /// needed during the call and keep no reference to it.
    /// </summary>
    bool OnSocketMessage(NetSocket socket, Packet packet);
}
