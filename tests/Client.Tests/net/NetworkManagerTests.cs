/*
 * Drives the shared NetworkManager instance over real loopback sockets while the test steps the
 * frames itself. The constructor installs the test's socket environment, initialises the manager
 * and then assigns Record as the status handler. Record appends what it is told to _events
 * together with the current frame, and the tests wait on the length of that list. The Connect
 * helper opens a first connection and returns the server's end of it, so in tests that use it
 * entry 0 is the Connected report and later reports start at index 1.
 */
using Core.Tests.Net;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Frame.Game.Lobby;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Mirel;
using Status = Frame.Game.Lobby.NetworkManager.Status;

namespace Client.Tests.Net;

/// <summary>The manager driven by the frame loop against a real peer on loopback.</summary>
public sealed class NetworkManagerTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly LoopbackPeer _peer = new();
    private readonly TestNetwork _network = new();
    /// <summary>
    /// Holds the command and data read out of each packet during the call instead of the packet,
    /// and the frame number so that tests can compare when reports came.
    /// </summary>
    private readonly List<(ConnectionID Id, Status Status, uint? MainCmd, byte[]? Data, int Frame)> _events = [];
    private readonly NetworkManager _manager;

    public NetworkManagerTests()
    {
        _manager = NetworkManager.Instance!;
        _manager.SocketEnvironment = _network.Environment;
        _manager.Initialize();
        // Assigned after Initialize, since that call drops a handler that is already there.
        _manager.NetworkStatusChangeEvent = Record;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _peer.Dispose();
    }

    [Fact]
    public void A_handler_assigned_before_initialising_is_dropped()
    {
        var early = 0;
        _manager.NetworkStatusChangeEvent = (_, _, _) => early++;

        // The constructor has initialised the manager once already, so this second call is what
        // clears the handler just assigned. Record can still go in after Connect, because the
        // result is reported on a later frame.
        _manager.Initialize();
        _manager.Connect(ConnectionID.Login, "127.0.0.1", _peer.Port);
        _manager.NetworkStatusChangeEvent = Record;

        Pump.Until(_engine, () => _events.Count > 0, "the connect");
        Assert.Equal(0, early);
    }

    [Fact]
    public void A_connect_is_reported_once_on_a_later_frame()
    {
        var frame = Time.frameCount;
        _manager.Connect(ConnectionID.Game, "127.0.0.1", _peer.Port);
        // Still empty straight after Connect, so the handler was not called from inside it.
        Assert.Empty(_events);

        Pump.Until(_engine, () => _events.Count > 0, "the connect");
        // Five more frames give a duplicate report time to appear, which Assert.Single would then
        // catch.
        _engine.Step(5);

        var connected = Assert.Single(_events);
        Assert.Equal((ConnectionID.Game, Status.Connected, (uint?)null), (connected.Id, connected.Status, connected.MainCmd));
        Assert.True(connected.Frame > frame);
        Assert.True(_manager.IsConnectionVaild(ConnectionID.Game));
        Assert.False(_manager.IsConnectionVaild(ConnectionID.Lobby));
    }

    [Fact]
    public void Two_messages_received_together_reach_the_handler_on_successive_frames()
    {
        var peer = Connect(ConnectionID.Lobby);

        // Both packets go out in one send so that they can arrive in a single receive and wait in
        // the queue together.
        peer.Send([.. LoopbackPeer.Wire(1, 2, [9, 8]), .. LoopbackPeer.Wire(3, 4)]);

        // Three events are the Connected report and the two messages.
        Pump.Until(_engine, () => _events.Count == 3, "both messages");
        var (first, second) = (_events[1], _events[2]);
        Assert.Equal((ConnectionID.Lobby, Status.Message, (uint?)1), (first.Id, first.Status, first.MainCmd));
        Assert.Equal(new byte[] { 9, 8 }, first.Data);
        Assert.Equal((ConnectionID.Lobby, Status.Message, (uint?)3), (second.Id, second.Status, second.MainCmd));
        Assert.Null(second.Data);
        // One queued message is handed over per frame, so the second comes exactly one frame after
        // the first even though both were waiting.
        Assert.Equal(first.Frame + 1, second.Frame);
    }

    [Fact]
    public void Messages_from_the_scripts_reach_the_server()
    {
        var peer = Connect(ConnectionID.Login);
        // SendToSvr takes bytes that are already in wire form, so the test builds a whole packet
        // here, with encryption and CRC switched off, where Send makes its own from the command
        // and data.
        var unencrypted = new PacketBuilder(AesCbcCipher.Instance) { EnableEncrypt = false, EnableCRC32 = false };
        var wire = unencrypted.ToBytes(new Packet { MainCmd = 30, SubCmd = 31, Data = [5] })!;

        _manager.Send(ConnectionID.Login, 20, 21, [1, 2, 3]);
        _manager.SendToSvr(ConnectionID.Login, wire, wire.Length);
        // Three bytes are too short to be a packet, so the peer must still count two messages.
        _manager.SendToSvr(ConnectionID.Login, [1, 2, 3], 3);

        Pump.Until(_engine, () => peer.Received.Count == 2, "the peer reads both");
        Assert.Equal([(20u, 21u), (30u, 31u)], peer.Received.Select(r => (r.MainCmd, r.SubCmd)));
        Assert.Equal(new byte[] { 5 }, peer.Received[1].Data);
    }

    [Fact]
    public void A_closed_connection_reports_nothing_until_it_is_connected_again()
    {
        var peer = Connect(ConnectionID.Lobby);
        using var log = new LogCapture();
        peer.Send(7);
        peer.Close();
        // Both records are queued by the I/O threads before the scripts close the connection.
        Pump.UntilWithoutFrames(
            () => log.Messages(LogType.Log).Any(m => m.Contains("PushInternalMsg:Disconnected", StringComparison.Ordinal)),
            "the disconnect is queued");

        _manager.CloseConnect(ConnectionID.Lobby);
        // Frames in which the queued message 7 and the disconnect would have been delivered if
        // closing had kept them.
        _engine.Step(5);
        Assert.Equal([Status.Connected], _events.Select(e => e.Status));

        _manager.Connect(ConnectionID.Lobby, "127.0.0.1", _peer.Port);
        // The second event has to be the new Connected. A record left over from the old connection
        // would take index 1 and fail the check below.
        Pump.Until(_engine, () => _events.Count == 2, "the reconnect");
        Assert.Equal((ConnectionID.Lobby, Status.Connected), (_events[1].Id, _events[1].Status));
    }

    [Fact]
    public void A_lost_connection_is_reported_as_Disconnected()
    {
        var peer = Connect(ConnectionID.Game);
        peer.Close();

        Pump.Until(_engine, () => _events.Count == 2, "the disconnect");
        Assert.Equal((ConnectionID.Game, Status.Disconnected), (_events[1].Id, _events[1].Status));
        Assert.False(_manager.IsConnectionVaild(ConnectionID.Game));
    }

    [Fact]
    public void Activity_and_validity_without_a_socket_or_a_connection()
    {
        // An initialised manager counts a connection as active before it has a socket, while
        // IsConnectionVaild needs an established connection.
        Assert.True(_manager.IsConnectionActive(ConnectionID.Login));
        Assert.False(_manager.IsConnectionVaild(ConnectionID.Login));

        // Neither 4 nor the -1 used below is an id the manager has a connection for. The calls
        // must return without throwing, and both queries answer false.
        var beyond = (ConnectionID)4;
        _manager.Connect(beyond, "127.0.0.1", _peer.Port);
        _manager.Send(beyond, 1, 1, null);
        _manager.CloseConnect(beyond);
        _manager.RegisterHandler(beyond, 1, _ => { });
        Assert.False(_manager.IsConnectionActive(beyond));
        Assert.False(_manager.IsConnectionVaild((ConnectionID)(-1)));

        // After this the ids are no longer active and Connect does nothing until the manager is
        // initialised again, so the peer ends with no connection at all.
        _manager.CloseAllSocket();
        Assert.False(_manager.IsConnectionActive(ConnectionID.Login));
        _manager.Connect(ConnectionID.Login, "127.0.0.1", _peer.Port);
        _engine.Step(3);
        Assert.Equal(0, _peer.ConnectionCount);
    }

    [Fact]
    public void The_update_handler_runs_every_frame_even_without_connections()
    {
        var frames = 0;
        _manager.NetworkUpdateEvent = () => frames++;
        _engine.Step(3);
        // Reset keeps the update handler: three frames before it and four after it add up to
        // seven.
        _manager.Reset();
        _engine.Step(4);

        Assert.Equal(7, frames);
    }

    [Fact]
    public void Pause_and_resume_reach_the_scripts()
    {
        var pauses = new List<bool>();
        _manager.ApplicationPauseEvent = pauses.Add;
        _engine.Step();

        // No frame is stepped between these calls and the assertion, so the handler has to run
        // inside SetPaused.
        _engine.Loop.SetPaused(true);
        _engine.Loop.SetPaused(false);

        Assert.Equal([true, false], pauses);
    }

    [Fact]
    public void Quitting_closes_every_connection()
    {
        var peer = Connect(ConnectionID.Login);

        _engine.Loop.Quit();

        // The loop has quit, so the wait relies on the I/O threads alone.
        Pump.UntilWithoutFrames(() => peer.Ended, "the peer sees the end");
        Assert.False(_manager.IsConnectionActive(ConnectionID.Login));
    }

    [Fact]
    public void The_game_root_initialises_the_manager_as_its_module()
    {
        var early = 0;
        // Makes the connections inactive first, so that the active state checked at the end can
        // only come from the start-up initialising the manager again.
        _manager.CloseAllSocket();
        _manager.NetworkStatusChangeEvent = (_, _, _) => early++;
        using var log = new LogCapture();

        new SceneObject("StartUp").AddComponent<StartUp>();
        // Start-up takes several frames, and the Game object may not exist in the first of them,
        // hence the null-tolerant lookup.
        Pump.Until(_engine, () => SceneObject.Find("Game")?.GetComponent<AppEngine>()?.IsInited == true, "the start-up");

        Assert.Same(_manager, SceneObject.Find("Game")!.GetComponent<Game>()!.NetWorkModules);
        Assert.Contains(log.Messages(LogType.Log), m => m.Contains("Init Net", StringComparison.Ordinal));
        Assert.True(_manager.IsConnectionActive(ConnectionID.Game));
        // The handler assigned before start-up is gone, which is the sign that Initialize ran.
        Assert.Null(_manager.NetworkStatusChangeEvent);
    }

    [Fact]
    public void Connection_handlers_are_called_for_their_command_in_registration_order()
    {
        var connection = new NetworkManager.Connection(1, new PacketBuilder(AesCbcCipher.Instance), _network.Environment);
        var calls = new List<string>();
        // A local function, so that Add and Remove below can name the same method. Delegates to
        // one method on one target compare equal, which is how Remove finds it.
        void Second(Packet p) => calls.Add("second " + p.SubCmd);
        connection.Handlers.Add(5, p => calls.Add("first " + p.SubCmd));
        connection.Handlers.Add(5, Second);
        connection.Handlers.Add(6, _ => calls.Add("other"));

        connection.HandlePacket(new Packet { MainCmd = 5, SubCmd = 1 });
        connection.Handlers[5].Remove(Second);
        connection.HandlePacket(new Packet { MainCmd = 5, SubCmd = 2 });
        // Command 7 has no handlers, and such a packet must pass without an exception or a call.
        connection.HandlePacket(new Packet { MainCmd = 7 });

        Assert.Equal(["first 1", "second 1", "first 2"], calls);
        Assert.False(connection.Quiting);
        connection.Close();
        Assert.True(connection.Quiting);
    }

    /// <summary>
    /// Meant for the first connection of a test, since it checks entry 0 of _events. The count
    /// taken before connecting is the index of the new peer connection: with none accepted yet, it
    /// returns _peer[0].
    /// </summary>
    private PeerConnection Connect(ConnectionID id)
    {
        var accepted = _peer.ConnectionCount;
        _manager.Connect(id, "127.0.0.1", _peer.Port);
        // Waits for both sides, because the manager's report and the peer's accept happen on
        // different threads and can come in either order.
        Pump.Until(_engine, () => _events.Count > 0 && _peer.ConnectionCount > accepted, "the connect");
        Assert.Equal((id, Status.Connected), (_events[0].Id, _events[0].Status));
        return _peer[accepted];
    }

    private void Record(ConnectionID id, Status status, Packet? packet) =>
        _events.Add((id, status, packet?.MainCmd, packet?.Data, Time.frameCount));
}
