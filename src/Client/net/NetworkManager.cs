using System.Collections;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;
using Mirel;

namespace Frame.Game.Lobby;

/// <summary>
/// The scripts' entry to the network: one connection per <see cref="ConnectionID"/>, served from
/// the main thread every frame (one send and one dispatch each, in id order, then
/// <see cref="NetworkUpdateEvent"/>). Every connection event and received message goes to the one
/// handler <see cref="NetworkStatusChangeEvent"/>. It sends nothing on its own account. Main
/// thread only; the I/O threads reach it through the connections' queues.
/// </summary>
public sealed partial class NetworkManager : SceneSingleton<NetworkManager>, ISocketListener, IModuleInitable
{
    private Connection[]? _connections;

    /// <summary>What the scripts' handler is told.</summary>
    public enum Status
    {
        Connected = 0,
        TimeOut = 1,
        Disconnected = 2,
        Message = 3,

        /// <summary>Never raised: the per-frame call is <see cref="NetworkUpdateEvent"/>.</summary>
        Update = 4,
    }

    /// <summary>
    /// The scripts' handler of connection events and messages. For <see cref="Status.Message"/> the
    /// packet returns to the pool when the handler returns: it must be read during the call and not
    /// kept. Cleared by <see cref="Initialize"/>.
    /// </summary>
    public Action<ConnectionID, Status, Packet?>? NetworkStatusChangeEvent { get; set; }

    /// <summary>Called once per frame, after every connection has been served.</summary>
    public Action? NetworkUpdateEvent { get; set; }

    /// <summary>Called with true when the application is paused, false when it resumes.</summary>
    public Action<bool>? ApplicationPauseEvent { get; set; }

    /// <summary>Stays 0: the initialisation has no steps to count.</summary>
    public double InitProgress => 0;

    /// <summary>Name resolution and tick of the connections made by the next <see cref="Initialize"/>.</summary>
    public SocketEnvironment SocketEnvironment { get; set; } = SocketEnvironment.System;

    public IEnumerator Init()
    {
        Initialize();
        Log.Info("Init Net");
        yield return null;
    }

    /// <summary>
    /// Drops the handler, fills the packet and buffer pools, and makes one connection per id (each
    /// with its own encrypting, checksumming builder). Connections of an earlier call are closed first.
    /// </summary>
    public bool Initialize()
    {
        NetworkStatusChangeEvent = null;
        NetPacketPool.CreatePool();
        ByteBufferPool.CreatePool();
        CloseConnections();
        var cipher = AesEncryptionHelper.Instance;
        var connections = new Connection[Enum.GetValues<ConnectionID>().Length];
        for (var i = 0; i < connections.Length; i++)
        {
            var builder = new PacketBuilder(cipher) { EnableEncrypt = true, EnableCRC32 = true };
            connections[i] = new Connection(i, builder, SocketEnvironment);
            connections[i].Regiester(this);
        }
        _connections = connections;
        return true;
    }

    /// <summary>Starts connecting <paramref name="flag"/>'s connection; its outcome reaches the handler on a later frame.</summary>
    /// <exception cref="FormatException">The host text is neither a name with a domain suffix nor an address literal.</exception>
    public void Connect(ConnectionID flag, string wConnectIp, uint wConnectPort)
    {
        if (GetConnection(flag) is not { } connection)
        {
            return;
        }
        connection.StartConnect(wConnectIp, wConnectPort);
        Log.Info("connect to server, ip:" + wConnectIp + " Port:" + wConnectPort);
    }

    /// <summary>Queues a message; dropped when the connection is not connected.</summary>
    public void Send(ConnectionID flag, int mainId, int subId, byte[]? byteBuffer) =>
        GetConnection(flag)?.SendData(mainId, subId, byteBuffer);

    /// <summary>Queues the complete wire packet in <c>wBbyteBuffer[0, len)</c>; bytes that do not parse are dropped.</summary>
    public void SendToSvr(ConnectionID flag, byte[] wBbyteBuffer, int len) =>
        GetConnection(flag)?.SendData(wBbyteBuffer, len);

    public bool IsConnectionVaild(ConnectionID flag) => GetConnection(flag)?.CheckSocketConnected() ?? false;

    /// <summary>False after 30 seconds without received data on a connected socket; true when not connected.</summary>
    public bool IsConnectionActive(ConnectionID flag) => GetConnection(flag)?.CheckAlive() ?? false;

    /// <summary>Closes the connection; none of its events reaches the handler until its next <see cref="Connect"/>.</summary>
    public void CloseConnect(ConnectionID flag) => GetConnection(flag)?.Close();

    /// <summary>Closes every connection and drops them; only <see cref="Initialize"/> makes new ones.</summary>
    public void CloseAllSocket()
    {
        CloseConnections();
        _connections = null;
    }

    public void Reset() => CloseAllSocket();

    public void RegisterHandler(ConnectionID flag, uint cmd, Action<Packet> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        GetConnection(flag)?.Handlers.Add(cmd, handler);
    }

    public void UnRegisterHandler(ConnectionID flag, uint cmd, Action<Packet> handler) =>
        GetConnection(flag)?.Handlers[cmd].Remove(handler);

    public void OnSocketConnected(NetSocket socket) => OnSocketEvent(socket, Status.Connected, null);

    public void OnSocketDisconnected(NetSocket socket) => OnSocketEvent(socket, Status.Disconnected, null);

    public void OnSocketConnectTimout(NetSocket socket) => OnSocketEvent(socket, Status.TimeOut, null);

    public bool OnSocketMessage(NetSocket socket, Packet packet)
    {
        OnSocketEvent(socket, Status.Message, packet);
        return true;
    }

    protected override void Update()
    {
        if (_connections is { } connections)
        {
            foreach (var connection in connections)
            {
                connection.DoSend();
                connection.DoDispatch();
            }
        }
        NetworkUpdateEvent?.Invoke();
    }

    protected override void OnApplicationPause(bool paused) => ApplicationPauseEvent?.Invoke(paused);

    protected override void OnApplicationQuit() => CloseAllSocket();

    /// <summary>A destroyed manager leaves no socket open behind it.</summary>
    protected override void OnDestroy()
    {
        CloseAllSocket();
        base.OnDestroy();
    }

    private Connection? GetConnection(ConnectionID flag)
    {
        var connections = _connections;
        var index = (int)flag;
        return connections is not null && index >= 0 && index < connections.Length ? connections[index] : null;
    }

    private void CloseConnections()
    {
        if (_connections is null)
        {
            return;
        }
        foreach (var connection in _connections)
        {
            connection.Close();
        }
    }

    private void OnSocketEvent(NetSocket socket, Status status, Packet? packet)
    {
        if (socket is Connection { Quiting: true })
        {
            return;
        }
        NetworkStatusChangeEvent?.Invoke((ConnectionID)socket.ID, status, packet);
    }
}
