using System.Net;
using System.Net.Sockets;
using Core.Tests.Net;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Client.Tests.Net;

/// <summary>
/// A game-server stand-in on a loopback address and a free port: accepts every connection, reads
/// the packets each one sends (with its own builder and the servers' cipher) and writes raw bytes.
/// </summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly List<PeerConnection> _connections = [];
    private readonly CancellationTokenSource _stop = new();

    public LoopbackPeer(IPAddress? address = null)
    {
        _listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        _listener.Start();
        _ = AcceptAllAsync();
    }

    public static PacketBuilder Builder { get; } = new(AesCbcCipher.Instance);

    public uint Port => (uint)((IPEndPoint)_listener.LocalEndpoint).Port;

    public int ConnectionCount
    {
        get
        {
            lock (_connections)
            {
                return _connections.Count;
            }
        }
    }

    /// <summary>The <paramref name="index"/>-th accepted connection, oldest first.</summary>
    public PeerConnection this[int index]
    {
        get
        {
            lock (_connections)
            {
                return _connections[index];
            }
        }
    }

    public static byte[] Wire(uint mainCmd, uint subCmd = 0, byte[]? body = null) =>
        Builder.ToBytes(new Packet { MainCmd = mainCmd, SubCmd = subCmd, Data = body })!;

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_connections)
        {
            foreach (var connection in _connections)
            {
                connection.Dispose();
            }
        }
        _stop.Dispose();
    }

    private async Task AcceptAllAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var socket = await _listener.AcceptSocketAsync(_stop.Token);
                lock (_connections)
                {
                    _connections.Add(new PeerConnection(socket));
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }
}

/// <summary>One accepted connection of <see cref="LoopbackPeer"/>.</summary>
internal sealed class PeerConnection : IDisposable
{
    private readonly Socket _socket;
    private readonly List<ReceivedPacket> _received = [];

    public PeerConnection(Socket socket)
    {
        _socket = socket;
        _ = ReadAllAsync();
    }

    /// <summary>The packets read so far, oldest first.</summary>
    public IReadOnlyList<ReceivedPacket> Received
    {
        get
        {
            lock (_received)
            {
                return [.. _received];
            }
        }
    }

    /// <summary>The client closed its end (or the connection failed).</summary>
    public bool Ended { get; private set; }

    public void Send(byte[] bytes) => _socket.Send(bytes);

    public void Send(uint mainCmd, uint subCmd = 0, byte[]? body = null) => Send(LoopbackPeer.Wire(mainCmd, subCmd, body));

    /// <summary>Closes this end, as a server dropping the client.</summary>
    public void Close()
    {
        _socket.Shutdown(SocketShutdown.Both);
        _socket.Close();
    }

    public void Dispose() => _socket.Dispose();

    private async Task ReadAllAsync()
    {
        var buffer = new ReceiveBuffer(LoopbackPeer.Builder);
        try
        {
            while (true)
            {
                var count = await _socket.ReceiveAsync(buffer.FreeSpace, SocketFlags.None);
                if (count == 0)
                {
                    break;
                }
                buffer.Commit(count);
                var packets = ReceivedPacket.DrainFrom(buffer);
                lock (_received)
                {
                    _received.AddRange(packets);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Reset or closed here: the connection has ended either way.
        }
        Ended = true;
    }
}
