using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Engine.Diagnostics;
using Frame.Game.Services.NetPacket;
using Mirel;

namespace Frame.Game.Services;

/// <summary>The I/O side: resolving, connecting and receiving, which run on the runtime's I/O threads.</summary>
public partial class NetSocket
{
    private ConnectAttempt? _attempt;
    private int _recvPacketCount;
    private uint _lastRecvTime;

    private ConnectAttempt? CurrentAttempt
    {
        get
        {
            lock (_packetlist)
            {
                return _attempt;
            }
        }
    }

    private bool IsCurrent(ConnectAttempt attempt) => ReferenceEquals(CurrentAttempt, attempt);

    private void EndAttempt()
    {
        lock (_packetlist)
        {
            _attempt = null;
        }
    }

    private async Task ResolveAndConnectAsync(ConnectAttempt attempt, string host, uint port)
    {
        IPAddress[] addresses;
        try
        {
            addresses = await _environment.ResolveHost(host).ConfigureAwait(false) ?? [];
        }
        catch (Exception e)
        {
            // Whatever the resolver raises ends the attempt as a disconnect; nothing may escape an I/O completion.
            if (IsCurrent(attempt))
            {
                Log.Error(e.Message);
                OnSocketDisconnect(attempt);
            }
            return;
        }
        if (!IsCurrent(attempt))
        {
            return;
        }
        var first = addresses.Length > 0 ? addresses[0] : null;
        Log.Info("getHostCallback.  len:" + addresses.Length.ToString(CultureInfo.InvariantCulture) + " ip:" + first);
        if (first is null)
        {
            // A name without addresses is a failed connect like any other: the scripts must hear of it.
            OnSocketDisconnect(attempt);
            return;
        }
        AsyncConnect(attempt, first, port);
    }

    private void AsyncConnect(ConnectAttempt attempt, IPAddress address, uint port)
    {
        Log.Info("AsyncConnect:" + address + " port:" + port.ToString(CultureInfo.InvariantCulture));
        Socket? socket = null;
        var failure = "AsyncConnect: port out of range: " + port.ToString(CultureInfo.InvariantCulture);
        lock (lockObj)
        {
            if (!IsCurrent(attempt))
            {
                return;
            }
            if (port <= IPEndPoint.MaxPort)
            {
                try
                {
                    socket = clientSocket ??= CreateSocket(address.AddressFamily);
                }
                catch (SocketException e)
                {
                    failure = e.Message;
                }
            }
        }
        if (socket is null)
        {
            // Outside lockObj: the disconnect takes the send queue's lock, which comes first.
            Log.Error(failure);
            OnSocketDisconnect(attempt);
            return;
        }
        _ = ConnectAndReceiveAsync(attempt, socket, new IPEndPoint(address, (int)port));
    }

    private static Socket CreateSocket(AddressFamily family)
    {
        var v6 = family == AddressFamily.InterNetworkV6;
        EngineLog.Log(v6 ? "AsyncConnect AddressFamily.InterNetworkV6 !" : "AsyncConnect AddressFamily.InterNetwork !");
        var socket = new Socket(v6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.LingerState = new LingerOption(false, 0);
            socket.ReceiveBufferSize = NetOptions.SOCKET_MAX_RECV_SIZE;
            socket.Blocking = true;
            socket.NoDelay = true;
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private async Task ConnectAndReceiveAsync(ConnectAttempt attempt, Socket socket, IPEndPoint endPoint)
    {
        try
        {
            try
            {
                await socket.ConnectAsync(endPoint).ConfigureAwait(false);
            }
            finally
            {
                Log.Info("connectCallback");
            }
            if (!socket.Connected)
            {
                return;
            }
            PushInternalMsg(attempt, Packet.enInternalMsgType.Connected);
            await ReceiveAsync(attempt, socket).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Nothing may escape an I/O completion. Failures of an attempt that was closed or
            // replaced are the close itself: not reported.
            if (!IsCurrent(attempt))
            {
                return;
            }
            if (e is SocketException)
            {
                Log.Error(e.Message);
                OnSocketDisconnect(attempt);
            }
            else
            {
                Log.Error(e.ToString());
            }
        }
    }

    private async Task ReceiveAsync(ConnectAttempt attempt, Socket socket)
    {
        var buffer = attempt.Received;
        while (socket.Connected && IsCurrent(attempt))
        {
            var count = await socket.ReceiveAsync(buffer.FreeSpace, SocketFlags.None).ConfigureAwait(false);
            if (!IsCurrent(attempt))
            {
                return;
            }
            if (count == 0)
            {
                OnSocketDisconnect(attempt);
                return;
            }
            buffer.Commit(count);
            Volatile.Write(ref _lastRecvTime, _environment.Tick);
            QueueReceivedPackets(attempt);
        }
    }

    private void QueueReceivedPackets(ConnectAttempt attempt)
    {
        while (true)
        {
            switch (attempt.Received.Read(out var packet))
            {
                case PacketReadStatus.Complete:
                    if (Queue(attempt, packet!))
                    {
                        Interlocked.Increment(ref _recvPacketCount);
                    }
                    break;
                case PacketReadStatus.Invalid:
                    Log.Warning("Dropped an invalid packet (lengths, checksum or cipher text) on connection " + ID.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    return;
            }
        }
    }

    /// <summary>
    /// Queues a connection event. Only <c>Connected</c> and <c>Disconnected</c> are produced here;
    /// <c>Timeout</c> is dispatched when some other producer queues it.
    /// </summary>
    private void PushInternalMsg(ConnectAttempt attempt, Packet.enInternalMsgType type)
    {
        Log.Info("PushInternalMsg:" + type);
        var record = NetPacketPool.PopPacket(Packet.enPacketType.Internal);
        record.MainCmd = (uint)type;
        Queue(attempt, record);
    }

    /// <summary>
    /// Any thread. Ends the attempt's sending and queues <c>Disconnected</c>, once per attempt; the
    /// socket stays open until the listener closes the connection.
    /// </summary>
    private void OnSocketDisconnect(ConnectAttempt? attempt)
    {
        if (attempt is null || !IsCurrent(attempt) || !attempt.TryMarkDisconnected())
        {
            return;
        }
        Log.Info("OnSocketDisconnect");
        _packetBuilder.Reset();
        lock (_sendList)
        {
            DropAll(_sendList);
        }
        Volatile.Write(ref _lastRecvTime, 0);
        PushInternalMsg(attempt, Packet.enInternalMsgType.Disconnected);
    }

    /// <summary>Appends a record of the current attempt to the received queue; a record of a stale attempt goes back to the pool.</summary>
    private bool Queue(ConnectAttempt attempt, Packet record)
    {
        lock (_packetlist)
        {
            if (ReferenceEquals(_attempt, attempt))
            {
                _packetlist.Enqueue(record);
                return true;
            }
        }
        NetPacketPool.DropPacket(record);
        return false;
    }

    /// <summary>One connect attempt: from <see cref="StartConnect"/> until the next one or a shutdown.</summary>
    private sealed class ConnectAttempt(IPacketBuilder builder)
    {
        private int _disconnected;

        /// <summary>Touched only by the attempt's receive loop.</summary>
        public ReceiveBuffer Received { get; } = new(builder);

        public bool TryMarkDisconnected() => Interlocked.Exchange(ref _disconnected, 1) == 0;
    }
}
