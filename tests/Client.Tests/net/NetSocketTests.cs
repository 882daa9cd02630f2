/*
 * Exercises NetSocket over real TCP connections to a LoopbackPeer. SendData queues a record and
 * DoSend puts it on the wire; received packets and connection changes are queued in turn, and
 * DoDispatch hands them to the registered listeners one per call. Network work runs alongside the
 * test, so tests wait by stepping the engine in Pump.Until or DispatchUntil instead of asserting
 * straight away. TestNetwork supplies the clock ticks and the name lookups, so timeouts and DNS
 * answers are set by hand.
 */
using System.Net;
using System.Net.Sockets;
using Core.Tests.Net;
using Engine.Diagnostics;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Client.Tests.Net;

/// <summary>A connection against a real peer on loopback; the test plays the main thread's per-frame calls.</summary>
public sealed class NetSocketTests : IDisposable
{
    private static readonly byte[] _noise = [0x11, 0x5D, 0x38];

    private readonly TestEngine _engine = new();
    private readonly LoopbackPeer _peer = new();
    private readonly TestNetwork _network = new();
    private readonly RecordingListener _listener = new();
    private readonly NetSocket _socket;

    /// <summary>
    /// Field initialisers have run by now, so the network and the listener that NewSocket uses
    /// already exist.
    /// </summary>
    public NetSocketTests()
    {
        _socket = NewSocket(new PacketBuilder(AesCbcCipher.Instance));
    }

    /// <summary>
    /// The client goes first, while the peer and the engine it works with still exist.
    /// </summary>
    public void Dispose()
    {
        _socket.Shutdown();
        _peer.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Bytes that depend on their position, so a shifted or cut body does not compare equal. Values
    /// wrap at 256: with seed 5, index 51 gives 258, stored as 2.
    /// </summary>
    private static byte[] Body(int length, int seed = 1) => Enumerable.Range(0, length).Select(i => (byte)(i * seed + 3)).ToArray();

    [Fact]
    public void Messages_travel_both_ways_with_the_shared_cipher()
    {
        var connection = Connect();
        _socket.SendData(7, 8, Body(40));
        _socket.DoSend();
        Pump.Until(_engine, () => connection.Received.Count == 1, "the peer reads the message");
        Assert.Equal((7u, 8u), (connection.Received[0].MainCmd, connection.Received[0].SubCmd));
        Assert.Equal(Body(40), connection.Received[0].Data);

        var wire = LoopbackPeer.Wire(9, 10, Body(300, 5));
        connection.Send(wire);
        DispatchUntil(() => _listener.Messages.Count == 1, "the message arrives");
        // HeadSize is the length of the whole packet on the wire, not of its body.
        Assert.Equal((9u, 10u, (uint)wire.Length), (_listener.Messages[0].MainCmd, _listener.Messages[0].SubCmd, _listener.Messages[0].HeadSize));
        Assert.Equal(Body(300, 5), _listener.Messages[0].Data);
        // Still 1 after the message was dispatched: the count is of packets received, not of those
        // waiting, and the Connected event is not in it.
        Assert.Equal(1, _socket.RecvPacketCount);
    }

    [Fact]
    public void Two_packets_of_one_receive_are_queued_together_and_dispatched_one_per_call()
    {
        var connection = Connect();
        connection.Send([.. LoopbackPeer.Wire(1), .. LoopbackPeer.Wire(2, 0, Body(20))]);

        // Waits without dispatching, so both packets are in the queue before the first DoDispatch
        // takes one out.
        Pump.Until(_engine, () => _socket.RecvPacketCount == 2, "both packets are queued");
        _socket.DoDispatch();
        Assert.Equal(["Connected", "Message 1"], _listener.Events);
        _socket.DoDispatch();
        Assert.Equal(["Connected", "Message 1", "Message 2"], _listener.Events);
    }

    /// <summary>
    /// The cuts fall inside the 32 bytes ahead of the encrypted part (1 and 5), exactly at their
    /// end (32) and within the encrypted part (40).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(32)]
    [InlineData(40)]
    public void A_packet_split_across_receives_arrives_whole(int firstPart)
    {
        var connection = Connect();
        var wire = LoopbackPeer.Wire(6, 1, Body(100));
        // The tick of the last received bytes tells when the first part has been taken in, so
        // the second part surely comes in another receive.
        _network.Tick = 100_000;
        Assert.False(_socket.CheckAlive());

        connection.Send(wire[..firstPart]);
        Pump.Until(_engine, _socket.CheckAlive, "the first part is received");
        // A partial packet is not counted; the bytes are held until the rest comes.
        Assert.Equal(0, _socket.RecvPacketCount);
        connection.Send(wire[firstPart..]);

        DispatchUntil(() => _listener.Messages.Count == 1, "the packet is delivered");
        Assert.Equal(Body(100), _listener.Messages[0].Data);
    }

    [Fact]
    public void Noise_and_a_corrupted_packet_are_skipped_and_the_packets_around_them_arrive()
    {
        var connection = Connect();
        var corrupted = LoopbackPeer.Wire(2, 0, Body(30));
        // Index 40 lies past the 32 leading bytes, so the damage is in the encrypted part.
        corrupted[40] ^= 0x80;
        using var log = new LogCapture();

        connection.Send([.. _noise, .. LoopbackPeer.Wire(1), .. corrupted, .. _noise, .. LoopbackPeer.Wire(3)]);

        DispatchUntil(() => _listener.Messages.Count == 2, "the good packets arrive");
        Assert.Equal(["Connected", "Message 1", "Message 3"], _listener.Events);
        // "connection 2" is the id given in NewSocket, not the command of the damaged packet,
        // which happens to be 2 as well.
        Assert.Single(log.Messages(LogType.Warning), m => m.Contains("invalid packet", StringComparison.Ordinal) && m.Contains("connection 2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_largest_packet_a_receive_buffer_holds_arrives_and_a_larger_one_is_not_sent()
    {
        var builder = new PacketBuilder(AesCbcCipher.Instance);
        // The wire holds 32 bytes, then the cipher text of 12 bytes plus the body, padded to
        // blocks of 16. This body makes the plain text one byte short of a full block, so one
        // padding byte fills it; one more body byte costs another whole block and overflows the
        // limit.
        var largest = NetOptions.SOCKET_MAX_RECV_SIZE - 32 - 16 - 12 + 15;
        Assert.Equal(NetOptions.SOCKET_MAX_RECV_SIZE, builder.GetWireLength(largest));
        Assert.True(builder.GetWireLength(largest + 1) > NetOptions.SOCKET_MAX_RECV_SIZE);
        var connection = Connect();
        using var log = new LogCapture();

        connection.Send(LoopbackPeer.Wire(4, 0, Body(largest)));
        _socket.SendData(5, 0, Body(largest + 1));
        _socket.SendData(6, 0, Body(largest));
        // One DoSend is enough for packet 6: the oversized packet 5 before it is reported and does
        // not use up the turn.
        _socket.DoSend();

        DispatchUntil(() => _listener.Messages.Count == 1, "the largest packet arrives");
        Assert.Equal(Body(largest), _listener.Messages[0].Data);
        Pump.Until(_engine, () => connection.Received.Count == 1, "the peer reads what was sent");
        Assert.Equal(6u, connection.Received[0].MainCmd);
        Assert.Single(log.Messages(LogType.Error), m => m.Contains("MainCmd 5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_packet_that_cannot_be_encoded_is_reported_and_the_next_one_goes_out()
    {
        // Fails on a three-byte body alone: the plain text handed to the cipher is 12 bytes plus
        // the body. A null result is the cipher's sign of failure.
        var failsOnThreeBytes = new FixedCipher(
            plain => plain.Length == 12 + 3 ? null : AesCbcCipher.Instance.AESEncrypt(plain),
            AesCbcCipher.Instance.AESDecrypt);
        var socket = NewSocket(new PacketBuilder(failsOnThreeBytes));
        var connection = Connect(socket);
        using var log = new LogCapture();

        socket.SendData(1, 0, Body(3));
        socket.SendData(2, 0, Body(4));
        // Two calls, one for each queued record: the first meets the failing packet and the second
        // is there for the good one.
        socket.DoSend();
        socket.DoSend();

        Pump.Until(_engine, () => connection.Received.Count == 1, "the peer reads the second packet");
        Assert.Equal(2u, connection.Received[0].MainCmd);
        Assert.Single(log.Messages(LogType.Error), m => m.Contains("could not be encoded", StringComparison.Ordinal));
        // Dispose shuts down just the _socket field, so this extra socket is closed here.
        socket.Shutdown();
    }

    [Fact]
    public void The_peer_closing_gives_Disconnected_after_the_records_before_it()
    {
        var connection = Connect();
        connection.Send(5);
        connection.Close();

        // The close may be noticed before the message has been dispatched; the shared queue is
        // what keeps Disconnected behind Message 5.
        DispatchUntil(() => _listener.Events.Contains("Disconnected"), "the disconnect arrives");
        Assert.Equal(["Connected", "Message 5", "Disconnected"], _listener.Events);
        Assert.False(_socket.CheckSocketConnected());
    }

    [Fact]
    public void A_refused_connect_gives_Disconnected()
    {
        // Listening briefly and stopping yields a port number on which nothing answers, so the
        // connect is refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = (uint)((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        _socket.StartConnect("127.0.0.1", port);

        DispatchUntil(() => _listener.Events.Count > 0, "the failure arrives");
        Assert.Equal(["Disconnected"], _listener.Events);
    }

    [Fact]
    public void A_host_name_is_resolved_through_the_resolver_and_its_first_address_connected()
    {
        // The second address is from a range reserved for documentation, so connecting to it would
        // not reach the peer.
        _network.Answer("localhost.com", IPAddress.Loopback, IPAddress.Parse("192.0.2.1"));

        _socket.StartConnect("localhost.com", _peer.Port);

        DispatchUntil(() => _listener.Events.Count > 0, "the connect");
        Assert.Equal(["Connected"], _listener.Events);
        Assert.Equal(["localhost.com"], _network.Lookups);
        // The host stays the name as given, not the address it resolved to.
        Assert.Equal(("localhost.com", _peer.Port), (_socket.ServerHost, _socket.ServerPort));
    }

    /// <summary>
    /// A null failure stands for a lookup that succeeds but returns no address; otherwise the
    /// lookup throws the given exception.
    /// </summary>
    public static TheoryData<string, Exception?> FailedLookups => new()
    {
        { "nowhere.net", null },
        { "broken.org", new SocketException((int)SocketError.HostNotFound) },
    };

    [Theory]
    [MemberData(nameof(FailedLookups))]
    public void A_lookup_without_an_address_or_failing_gives_Disconnected(string host, Exception? failure)
    {
        if (failure is null)
        {
            _network.Answer(host);
        }
        else
        {
            _network.Fail(host, failure);
        }

        _socket.StartConnect(host, _peer.Port);

        DispatchUntil(() => _listener.Events.Count > 0, "the failure arrives");
        Assert.Equal(["Disconnected"], _listener.Events);
        // The port does have a listener, so zero connections shows that no connect was made after
        // the lookup failed.
        Assert.Equal(0, _peer.ConnectionCount);
    }

    [Fact]
    public void An_IPv6_literal_connects_to_the_IPv6_loopback()
    {
        // The shared peer listens on the IPv4 loopback, so this test needs one of its own.
        using var peer = new LoopbackPeer(IPAddress.IPv6Loopback);

        _socket.StartConnect("::1", peer.Port);

        DispatchUntil(() => _listener.Events.Count > 0, "the connect");
        Assert.Equal(["Connected"], _listener.Events);
        // The client can report Connected before the peer's accept loop has stored the connection,
        // and peer[0] would throw until then.
        Pump.Until(_engine, () => peer.ConnectionCount == 1, "the peer accepts");
        peer[0].Send(3);
        DispatchUntil(() => _listener.Messages.Count == 1, "the message arrives");
    }

    [Fact]
    public void A_host_text_that_is_neither_a_name_nor_a_literal_fails_at_once_and_queues_nothing()
    {
        // Without a domain suffix the text is taken as an address literal, and parsing it throws
        // to the caller instead of queuing Disconnected.
        Assert.Throws<FormatException>(() => _socket.StartConnect("localhost", _peer.Port));

        // Steps and dispatches anyway, to give a late event or lookup the chance to show.
        _engine.Step(3);
        _socket.DoDispatch();
        Assert.Empty(_listener.Events);
        Assert.Empty(_network.Lookups);
    }

    [Fact]
    public void Activity_lasts_30_seconds_after_the_last_received_bytes_and_always_without_a_socket()
    {
        Assert.True(_socket.CheckAlive());
        Assert.False(_socket.CheckSocketConnected());
        // Set before connecting, because the connect itself starts the 30 seconds. At 29,999 ms
        // the connection still counts as active; at exactly 30,000 it does not, yet the socket
        // stays connected.
        _network.Tick = 50_000;
        Connect();

        _network.Tick = 50_000 + 29_999;
        Assert.True(_socket.CheckAlive());
        _network.Tick = 50_000 + 30_000;
        Assert.False(_socket.CheckAlive());
        Assert.True(_socket.CheckSocketConnected());
    }

    [Fact]
    public void Nothing_is_queued_for_sending_without_a_connected_socket()
    {
        // Each of the three SendData forms is tried before there is a connection; what they are
        // given is dropped, not kept for later.
        _socket.SendData(1, 0, Body(3));
        _socket.SendData(new Packet { MainCmd = 2 });
        _socket.SendData(LoopbackPeer.Wire(3), 48);
        _socket.DoSend();
        var connection = Connect();

        _socket.SendData(4, 0, null);
        _socket.DoSend();
        // A record left over from before the connect would go out ahead of command 4 or follow it
        // here.
        _socket.DoSend();

        Pump.Until(_engine, () => connection.Received.Count == 1, "the peer reads the message");
        Assert.Equal(4u, connection.Received[0].MainCmd);
        Assert.Null(connection.Received[0].Data);
    }

    [Fact]
    public void Close_sends_one_more_packet_shuts_down_and_queues_no_event()
    {
        var connection = Connect();
        _socket.SendData(1, 0, Body(3));
        _socket.SendData(2, 0, Body(3));

        _socket.Close();

        Pump.Until(_engine, () => connection.Ended, "the peer sees the end");
        // Close sends the first waiting record and drops the second.
        Assert.Equal([1u], connection.Received.Select(r => r.MainCmd));
        Assert.False(_socket.CheckSocketConnected());
        Assert.True(_socket.CheckAlive());
        // Further frames with sends and dispatches would bring out a leftover record or a
        // Disconnected event.
        for (var i = 0; i < 3; i++)
        {
            _engine.Step();
            _socket.DoSend();
            _socket.DoDispatch();
        }
        Assert.Equal(["Connected"], _listener.Events);
    }

    [Fact]
    public void Connecting_again_replaces_the_old_socket_and_none_of_its_events_follow()
    {
        var first = Connect();
        using var log = new LogCapture();

        _socket.StartConnect("127.0.0.1", _peer.Port);

        // Waits for a count, since the first Connected is already in the list. A Disconnected from
        // the old socket would take the second place and fail the comparison below.
        DispatchUntil(() => _listener.Events.Count == 2, "the second connect");
        Pump.Until(_engine, () => _peer.ConnectionCount == 2 && first.Ended, "the first connection ends");
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("socket connected already.", StringComparison.Ordinal));
        _peer[1].Send(8);
        DispatchUntil(() => _listener.Messages.Count == 1, "a message on the new connection");
        Assert.Equal(["Connected", "Connected", "Message 8"], _listener.Events);

        _socket.Close();
        // Reconnect takes no address: it goes back to the last host and port, even after Close.
        Assert.True(_socket.Reconnect());
        DispatchUntil(() => _listener.Events.Count == 4, "the reconnect");
        Assert.Equal("Connected", _listener.Events[3]);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_later_records_still_reach_every_listener()
    {
        var connection = Connect();
        var second = new RecordingListener();
        _socket.Regiester(second);
        // The listener records the message before this throws, so its Messages list still grows to
        // 2.
        _listener.OnMessage = packet => throw new InvalidOperationException("script error " + packet.MainCmd);
        using var log = new LogCapture();

        connection.Send([.. LoopbackPeer.Wire(1), .. LoopbackPeer.Wire(2)]);
        DispatchUntil(() => _listener.Messages.Count == 2, "both messages");

        // One warning per failed delivery; the exception does not leave DoDispatch or stop the
        // next record.
        Assert.Equal(2, log.Messages(LogType.Warning).Count(m => m.Contains("script error", StringComparison.Ordinal)));
        _socket.UnRegiester(_listener);
        connection.Send(3);
        DispatchUntil(() => second.Messages.Count == 1, "the message reaches the remaining listener");
        Assert.Equal(3u, second.Messages[0].MainCmd);
        // Still 2: after UnRegiester the third message went to the second listener alone.
        Assert.Equal(2, _listener.Messages.Count);
    }

    [Fact]
    public void A_complete_wire_packet_is_queued_as_a_record_and_encoded_afresh()
    {
        var connection = Connect();
        var unencrypted = new PacketBuilder(AesCbcCipher.Instance) { EnableEncrypt = false };
        var wire = unencrypted.ToBytes(new Packet { MainCmd = 11, SubCmd = 12, Data = Body(9) })!;

        // The extra last byte lies beyond the stated length and is ignored. The next call states
        // one byte too few, so the packet is incomplete and is not queued; the second DoSend would
        // reveal it.
        _socket.SendData([.. wire, 0xEE], wire.Length);
        _socket.SendData(wire, wire.Length - 1);
        _socket.DoSend();
        _socket.DoSend();

        Pump.Until(_engine, () => connection.Received.Count == 1, "the peer reads the packet");
        Assert.Equal((11u, 12u), (connection.Received[0].MainCmd, connection.Received[0].SubCmd));
        Assert.Equal(Body(9), connection.Received[0].Data);
    }

    /// <summary>
    /// Every socket made here has id 2 and reports to the shared listener, so events from different
    /// sockets land in one list.
    /// </summary>
    private NetSocket NewSocket(IPacketBuilder builder)
    {
        var socket = new NetSocket(2, builder, _network.Environment);
        socket.Regiester(_listener);
        return socket;
    }

    /// <summary>
    /// Returns the peer's end of the new connection, found by the number accepted beforehand. An
    /// earlier Connected in the list already satisfies the first wait, so a test that connects
    /// again waits on event counts itself.
    /// </summary>
    private PeerConnection Connect(NetSocket? socket = null)
    {
        socket ??= _socket;
        var accepted = _peer.ConnectionCount;
        socket.StartConnect("127.0.0.1", _peer.Port);
        Pump.Until(_engine, () => _listener.Events.Contains("Connected"), "the connect", socket.DoDispatch);
        Pump.Until(_engine, () => _peer.ConnectionCount > accepted, "the peer accepts");
        return _peer[accepted];
    }

    /// <summary>
    /// Dispatches for the _socket field; a test with its own socket must pump that one itself.
    /// </summary>
    private void DispatchUntil(Func<bool> done, string what) => Pump.Until(_engine, done, what, _socket.DoDispatch);
}
