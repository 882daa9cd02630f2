using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Frame.Game.Services.NetPacket;
using Mirel;

namespace Frame.Game.Services;

/// <summary>
/// One TCP connection to a game server. Connecting, name resolution and receiving run on the
/// runtime's I/O threads, which only append received packets and connection events to the received
/// queue; the main thread, once per frame, writes at most one queued outgoing packet
/// (<see cref="DoSend"/>) and hands at most one received record to the listeners
/// (<see cref="DoDispatch"/>). Every other member is main-thread only.
/// </summary>
/// <remarks>
/// Locks, always taken in this order: the send queue, <c>lockObj</c> (the socket), the received
/// queue. Each connect attempt carries its own receive buffer; completions of an attempt that a
/// later <see cref="StartConnect"/> or a <see cref="Shutdown"/> has replaced queue nothing, so a
/// closed socket's late failure never reaches the next connection.
/// </remarks>
public partial class NetSocket
{
    private const int InactivityTimeout = 5 * NetOptions.Timeout;

    private readonly List<ISocketListener> _listenerList = [];
    private readonly Queue<Packet> _packetlist = new();
    private readonly Queue<Packet> _sendList = new();
    private readonly IPacketBuilder _packetBuilder;
    private readonly SocketEnvironment _environment;
    private readonly Lock lockObj = new();
    private Socket? clientSocket;

    public NetSocket(int id, IPacketBuilder builder)
        : this(id, builder, SocketEnvironment.System)
    {
    }

    public NetSocket(int id, IPacketBuilder builder, SocketEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(environment);
        ID = id;
        _packetBuilder = builder;
        _environment = environment;
    }

    /// <summary>The connection's number (its <c>ConnectionID</c> in the network manager).</summary>
    public int ID { get; }

    /// <summary>Host text of the last <see cref="StartConnect"/>.</summary>
    public string ServerHost { get; private set; } = string.Empty;

    public uint ServerPort { get; private set; }

    /// <summary>Packets received since the last connect, counted when queued (any thread may read it).</summary>
    public int RecvPacketCount => Volatile.Read(ref _recvPacketCount);

    public void Regiester(ISocketListener o)
    {
        ArgumentNullException.ThrowIfNull(o);
        _listenerList.Add(o);
    }

    public void UnRegiester(ISocketListener o) => _listenerList.Remove(o);

    /// <summary>
    /// Closes any current socket, forgets the records still queued, and starts connecting: a host
    /// text with a domain suffix (<see cref="NetOptions.IsResolvedByDns"/>) is resolved first,
    /// any other is parsed as an IPv4 or IPv6 literal. The outcome arrives later as a
    /// <c>Connected</c> or <c>Disconnected</c> record. Always true.
    /// </summary>
    /// <exception cref="FormatException">The host text is neither a name with a domain suffix nor an address literal.</exception>
    public virtual bool StartConnect(string host, uint port)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (HasSocket)
        {
            if (CheckSocketConnected())
            {
                Log.Warning("socket connected already.");
            }
            Close();
        }
        ServerPort = port;
        ServerHost = host;
        Volatile.Write(ref _recvPacketCount, 0);
        Volatile.Write(ref _lastRecvTime, _environment.Tick);

        var attempt = new ConnectAttempt(_packetBuilder);
        lock (_packetlist)
        {
            DropAll(_packetlist);
            _attempt = attempt;
        }
        if (NetOptions.IsResolvedByDns(host))
        {
            _ = ResolveAndConnectAsync(attempt, host, port);
        }
        else
        {
            AsyncConnect(attempt, IPAddress.Parse(host), port);
        }
        return true;
    }

    public bool Reconnect() => StartConnect(ServerHost, ServerPort);

    /// <summary>Queues <paramref name="packet"/> when connected; the send step returns it to the pool.</summary>
    public virtual void SendData(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (IsSocketConnected && FitsPeer(packet))
        {
            Enqueue(packet);
        }
    }

    /// <summary>Queues a message with these commands and body (not copied) when connected; otherwise does nothing.</summary>
    public virtual void SendData(int mainId, int subId, byte[]? byteBuffer)
    {
        if (!IsSocketConnected)
        {
            return;
        }
        var packet = NetPacketPool.PopPacket(Packet.enPacketType.Network);
        packet.MainCmd = unchecked((uint)mainId);
        packet.SubCmd = unchecked((uint)subId);
        packet.HeadSize = (uint)((byteBuffer?.Length ?? 0) + PacketBuilder.SYS_HEAD_SIZE + PacketBuilder.CMD_HEAD_SIZE);
        packet.Data = byteBuffer;
        if (FitsPeer(packet))
        {
            Enqueue(packet);
        }
        else
        {
            NetPacketPool.DropPacket(packet);
        }
    }

    /// <summary>
    /// Queues the packet held by <c>byteBuffer[0, len)</c>, a complete wire packet, when connected;
    /// it is encoded afresh when sent. Bytes that do not parse are not queued.
    /// </summary>
    public void SendData(byte[] byteBuffer, int len)
    {
        if (!IsSocketConnected)
        {
            return;
        }
        var packet = _packetBuilder.FromBytes(byteBuffer, len);
        if (packet is null)
        {
            return;
        }
        if (FitsPeer(packet))
        {
            Enqueue(packet);
        }
        else
        {
            NetPacketPool.DropPacket(packet);
        }
    }

    /// <summary>Main thread, once per frame: writes the oldest queued packet, blocking until the system has taken it.</summary>
    public void DoSend()
    {
        lock (_sendList)
        {
            if (!_sendList.TryDequeue(out var packet))
            {
                return;
            }
            try
            {
                SendNow(packet);
            }
            finally
            {
                NetPacketPool.DropPacket(packet);
            }
        }
    }

    /// <summary>Main thread, once per frame: hands the oldest received record to the listeners, then returns it to the pool.</summary>
    public void DoDispatch()
    {
        Packet? record;
        lock (_packetlist)
        {
            if (!_packetlist.TryDequeue(out record))
            {
                return;
            }
        }
        try
        {
            Dispatch(record);
        }
        finally
        {
            NetPacketPool.DropPacket(record);
        }
    }

    /// <summary>Does nothing here; the network manager's connections call their registered handlers.</summary>
    public virtual void HandlePacket(Packet packet)
    {
    }

    /// <summary>False without a socket, or when the peer has closed it (readable with nothing to read).</summary>
    public bool CheckSocketConnected()
    {
        lock (lockObj)
        {
            if (clientSocket is null)
            {
                return false;
            }
            try
            {
                return !(clientSocket.Poll(1, SelectMode.SelectRead) && clientSocket.Available == 0);
            }
            catch (SocketException e)
            {
                Log.Warning(e.Message);
                return false;
            }
        }
    }

    /// <summary>False only on a connected socket that has received nothing for 30 seconds.</summary>
    public bool CheckAlive()
    {
        if (!IsSocketConnected)
        {
            return true;
        }
        var silence = unchecked((int)(_environment.Tick - Volatile.Read(ref _lastRecvTime)));
        return silence < InactivityTimeout;
    }

    /// <summary>Writes one more queued packet, then shuts the socket down; queues no event.</summary>
    public virtual void Close()
    {
        Log.Info("Close Socket. IP:" + ServerHost + " Port:" + ServerPort.ToString(CultureInfo.InvariantCulture));
        DoSend();
        Shutdown();
    }

    /// <summary>
    /// Closes the socket and ends the current connect attempt, so none of its completions queues
    /// anything from now on. Packets still waiting to be sent are dropped: they belong to this
    /// connection and must not go out on the next one.
    /// </summary>
    public void Shutdown()
    {
        Log.Info("Socket Shutdown");
        _packetBuilder.Reset();
        lock (_sendList)
        {
            DropAll(_sendList);
            lock (lockObj)
            {
                EndAttempt();
                if (clientSocket is null)
                {
                    return;
                }
                try
                {
                    if (clientSocket.Connected)
                    {
                        clientSocket.Shutdown(SocketShutdown.Both);
                    }
                }
                catch (SocketException e)
                {
                    Log.Warning(e.Message);
                }
                finally
                {
                    clientSocket.Close();
                    clientSocket = null;
                }
            }
        }
    }

    private bool HasSocket
    {
        get
        {
            lock (lockObj)
            {
                return clientSocket is not null;
            }
        }
    }

    private bool IsSocketConnected
    {
        get
        {
            lock (lockObj)
            {
                return clientSocket is { Connected: true };
            }
        }
    }

    private static void DropAll(Queue<Packet> queue)
    {
        while (queue.TryDequeue(out var packet))
        {
            NetPacketPool.DropPacket(packet);
        }
    }

    /// <summary>A packet the peer's receive buffer could never hold is refused here, before it is queued.</summary>
    private bool FitsPeer(Packet packet)
    {
        var wireLength = _packetBuilder.GetWireLength(packet.DataSize);
        if (wireLength <= NetOptions.SOCKET_MAX_RECV_SIZE)
        {
            return true;
        }
        Log.Error(string.Format(
            CultureInfo.InvariantCulture,
            "Packet not sent on connection {0}: MainCmd {1} would take {2} bytes on the wire, more than the {3} a peer receives.",
            ID,
            packet.MainCmd,
            wireLength,
            NetOptions.SOCKET_MAX_RECV_SIZE));
        return false;
    }

    private void Enqueue(Packet packet)
    {
        lock (_sendList)
        {
            _sendList.Enqueue(packet);
        }
    }

    private void SendNow(Packet packet)
    {
        lock (lockObj)
        {
            if (clientSocket is null)
            {
                return;
            }
            var bytes = _packetBuilder.ToBytes(packet);
            if (bytes is null)
            {
                Log.Error("Packet not sent on connection " + ID.ToString(CultureInfo.InvariantCulture) + ": it could not be encoded. " + packet);
                return;
            }
            try
            {
                if (clientSocket.Send(bytes) != bytes.Length)
                {
                    OnSocketDisconnect(CurrentAttempt);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Log.Error(e.Message);
            }
        }
    }

    private void Dispatch(Packet record)
    {
        try
        {
            switch (record.PacketType)
            {
                case Packet.enPacketType.Internal:
                    DispatchInternal((Packet.enInternalMsgType)record.MainCmd);
                    break;
                case Packet.enPacketType.Network:
                    // Indexed, so that a listener may unregister itself during the call.
                    for (var i = 0; i < _listenerList.Count; i++)
                    {
                        _listenerList[i].OnSocketMessage(this, record);
                    }
                    break;
                default:
                    Log.Warning("incorrect packet:" + record.PacketType);
                    break;
            }
        }
        catch (Exception e)
        {
            // A listener runs script code: whatever it raises is reported and the frame goes on.
            Log.Warning(e.Message);
        }
    }

    private void DispatchInternal(Packet.enInternalMsgType type)
    {
        Action<ISocketListener>? call = type switch
        {
            Packet.enInternalMsgType.Timeout => listener => listener.OnSocketConnectTimout(this),
            Packet.enInternalMsgType.Connected => listener => listener.OnSocketConnected(this),
            Packet.enInternalMsgType.Disconnected => listener => listener.OnSocketDisconnected(this),
            _ => null,
        };
        if (call is null)
        {
            return;
        }
        for (var i = 0; i < _listenerList.Count; i++)
        {
            call(_listenerList[i]);
        }
    }
}
