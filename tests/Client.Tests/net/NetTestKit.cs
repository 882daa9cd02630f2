using System.Diagnostics;
using System.Net;
using Frame.Game.Services;

namespace Client.Tests.Net;

/// <summary>Frame stepping while real sockets work on other threads, always within a bound.</summary>
internal static class Pump
{
    private static readonly TimeSpan _deadline = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Steps frames (calling <paramref name="perFrame"/> after each) until <paramref name="done"/>
    /// holds; fails after a generous deadline rather than waiting forever.
    /// </summary>
    public static void Until(TestEngine engine, Func<bool> done, string what, Action? perFrame = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < _deadline, "Gave up waiting: " + what);
            engine.Step();
            perFrame?.Invoke();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits without stepping frames, for what the I/O threads do on their own.</summary>
    public static void UntilWithoutFrames(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < _deadline, "Gave up waiting: " + what);
            Thread.Sleep(1);
        }
    }
}

/// <summary>A millisecond tick the test sets, and a resolver that answers from a table.</summary>
internal sealed class TestNetwork
{
    private readonly Dictionary<string, Func<IPAddress[]>> _names = [];
    private uint _tick;

    public TestNetwork()
    {
        Environment = new SocketEnvironment(Resolve, () => Volatile.Read(ref _tick));
    }

    public SocketEnvironment Environment { get; }

    public List<string> Lookups { get; } = [];

    public uint Tick
    {
        get => Volatile.Read(ref _tick);
        set => Volatile.Write(ref _tick, value);
    }

    public void Answer(string host, params IPAddress[] addresses) => _names[host] = () => addresses;

    public void Fail(string host, Exception failure) => _names[host] = () => throw failure;

    private async Task<IPAddress[]> Resolve(string host)
    {
        lock (Lookups)
        {
            Lookups.Add(host);
        }
        // Completes on another thread, as a real lookup does.
        await Task.Yield();
        return _names[host]();
    }
}

/// <summary>Records what a socket dispatches, copying each message during the call.</summary>
internal sealed class RecordingListener : ISocketListener
{
    public List<string> Events { get; } = [];

    public List<(uint MainCmd, uint SubCmd, byte[]? Data, uint HeadSize)> Messages { get; } = [];

    public Action<Packet>? OnMessage { get; set; }

    public void OnSocketConnected(NetSocket socket) => Events.Add("Connected");

    public void OnSocketDisconnected(NetSocket socket) => Events.Add("Disconnected");

    public void OnSocketConnectTimout(NetSocket socket) => Events.Add("TimeOut");

    public bool OnSocketMessage(NetSocket socket, Packet packet)
    {
        Events.Add("Message " + packet.MainCmd);
        Messages.Add((packet.MainCmd, packet.SubCmd, packet.Data, packet.HeadSize));
        OnMessage?.Invoke(packet);
        return true;
    }
}
