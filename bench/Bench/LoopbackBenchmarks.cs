/*
 * Measures a client socket talking over loopback TCP to a peer inside the same process. Setup
 * creates the engine and the packet pools, starts the peer, connects and dispatches until the
 * connection is reported. Each benchmark then sends one command and spins on DoDispatch until the
 * listener's running count has grown by the number of expected replies: one echo, or a burst of
 * 100. The peer serves its single connection on an asynchronous loop and picks its answer by the
 * packet's command.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Loop;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;

namespace Bench;

/// <summary>
/// A <see cref="NetSocket"/> against a peer on loopback, with the main thread calling
/// <see cref="NetSocket.DoSend"/> and <see cref="NetSocket.DoDispatch"/> as fast as it can: one
/// message to the peer and its echo back, and a burst of 100 messages from the peer. The client
/// moves at most one message each way per connection and frame; this is the transport's ceiling
/// without that pacing.
/// </summary>
[MemoryDiagnoser]
public class LoopbackBenchmarks
{
    public const int Burst = 100;
    private const uint EchoCmd = 1;
    private const uint BurstCmd = 2;

    private EngineLoop _loop = null!;
    private string _dataDirectory = null!;
    private BurstPeer _peer = null!;
    private NetSocket _socket = null!;
    private CountingListener _listener = null!;
    private byte[] _body = null!;

    [Params(16, 4096)]
    public int BodySize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _dataDirectory = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        _loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = _dataDirectory });
        ByteBufferPool.CreatePool();
        NetPacketPool.CreatePool();
        _body = new byte[BodySize];
        Random.Shared.NextBytes(_body);
        _peer = BurstPeer.Start(Burst, _body);
        _listener = new CountingListener();
        // The key and IV strings must equal those of the peer's builder, or neither side could
        // decode the other's packets.
        _socket = new NetSocket(1, new PacketBuilder(new AesEncryptionHelper("Hv3!tR8^mZ2#wL6q", "Kd7%nB4*xF1!sJ5z")));
        _socket.Regiester(_listener);
        _socket.StartConnect("127.0.0.1", _peer.Port);
        // The connected callback also adds one to the count, so waiting for 1 means waiting for
        // the connection.
        DispatchUntil(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _socket.Shutdown();
        _peer.Dispose();
        _loop.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Benchmark]
    public int RoundTrip()
    {
        _socket.SendData((int)EchoCmd, 0, _body);
        _socket.DoSend();
        // The count is never reset, so the target is relative: after connecting it is 1, and the
        // first round trip waits for 2.
        return DispatchUntil(_listener.Count + 1);
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public int ReceiveBurst()
    {
        // The request carries no body, because the peer already holds the payload it will send
        // back.
        _socket.SendData((int)BurstCmd, 0, null);
        _socket.DoSend();
        return DispatchUntil(_listener.Count + Burst);
    }

    /// <summary>
    /// Spins without sleeping, so no wait interval is added to the measured time. The 30-second
    /// limit turns a lost reply into an exception instead of an endless loop.
    /// </summary>
    private int DispatchUntil(int count)
    {
        var clock = Stopwatch.StartNew();
        while (_listener.Count < count)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("The peer stopped answering.");
            }
            _socket.DoDispatch();
        }
        return count;
    }

    private sealed class CountingListener : ISocketListener
    {
        public int Count { get; private set; }

        public void OnSocketConnected(NetSocket socket) => Count++;

        /// <summary>
        /// Throws because no benchmark expects the connection to end, and the awaited count could
        /// then no longer be reached.
        /// </summary>
        public void OnSocketDisconnected(NetSocket socket) => throw new InvalidOperationException("The peer went away.");

        public void OnSocketConnectTimout(NetSocket socket)
        {
        }

        public bool OnSocketMessage(NetSocket socket, Packet packet)
        {
            Count++;
            return true;
        }
    }

    /// <summary>Echoes every <see cref="EchoCmd"/> packet and answers <see cref="BurstCmd"/> with a burst of the body, written at once.</summary>
    private sealed class BurstPeer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port. The actual number is known only after Start,
        /// which is why Port reads it from the local endpoint.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly PacketBuilder _builder = new(new AesEncryptionHelper("Hv3!tR8^mZ2#wL6q", "Kd7%nB4*xF1!sJ5z"));
        private readonly byte[] _burst;
        private Socket? _client;

        private BurstPeer(int burst, byte[] body)
        {
            var one = _builder.ToBytes(new Packet { MainCmd = BurstCmd, Data = body })!;
            // Encodes the packet once and joins 100 copies into one array, so a burst costs the
            // peer a single send and no encoding during measurement.
            _burst = [.. Enumerable.Repeat(one, burst).SelectMany(b => b)];
        }

        /// <summary>Listens on a free loopback port and serves the first connection.</summary>
        public static BurstPeer Start(int burst, byte[] body)
        {
            var peer = new BurstPeer(burst, body);
            peer._listener.Start();
            // Runs up to the pending accept and then returns, which lets Setup go on to connect.
            // The task is not awaited; it ends when the connection closes or Dispose is called.
            _ = peer.ServeAsync();
            return peer;
        }

        public uint Port => (uint)((IPEndPoint)_listener.LocalEndpoint).Port;

        /// <summary>
        /// Stopping the listener ends a pending accept and disposing the client ends a pending
        /// receive. ServeAsync catches the exceptions this raises.
        /// </summary>
        public void Dispose()
        {
            _listener.Stop();
            _client?.Dispose();
        }

        private async Task ServeAsync()
        {
            try
            {
                _client = await _listener.AcceptSocketAsync();
                // Turns off Nagle's algorithm, so small echoes are not held back to be merged with
                // later data.
                _client.NoDelay = true;
                var buffer = new ReceiveBuffer(_builder);
                // A receive of zero bytes means the client has closed its side, and ends the loop.
                while (await _client.ReceiveAsync(buffer.FreeSpace, SocketFlags.None) is var count and > 0)
                {
                    buffer.Commit(count);
                    // TCP keeps no message boundaries: one receive may bring several packets or
                    // only part of one. Reading goes on until the buffer reports an incomplete
                    // packet, and the rest waits for the next receive.
                    while (buffer.Read(out var packet) is var status && status != PacketReadStatus.Incomplete)
                    {
                        if (packet is not null)
                        {
                            await _client.SendAsync(packet.MainCmd == BurstCmd ? _burst : _builder.ToBytes(packet)!);
                            // The packet goes back to the pool only after the send, since its
                            // command and contents are needed to build the reply.
                            NetPacketPool.DropPacket(packet);
                        }
                    }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Closed at clean-up.
            }
        }
    }
}
