using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Google.Protobuf;
using Mahjong.Protocol;

namespace ProtocolClient;

/// <summary>
/// One TCP connection to a game server, speaking the client's packet format with the client's own
/// <see cref="PacketBuilder"/>: typed messages out, typed messages in, in order. A background loop
/// receives; <see cref="ReceiveAsync"/> returns null once the server has closed the connection.
/// </summary>
public sealed class PacketClient : IAsyncDisposable
{
    private const int ReadChunk = 16384;

    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly PacketBuilder _builder;
    private readonly Channel<IMessage> _received = Channel.CreateUnbounded<IMessage>(new UnboundedChannelOptions { SingleWriter = true });
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _receiving;

    private PacketClient(TcpClient tcp, PacketBuilder builder)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
        _builder = builder;
        _receiving = Task.Run(ReceiveLoopAsync);
    }

    /// <summary>Why the receive loop stopped, once it has: "closed", or what was wrong with the bytes.</summary>
    public string? EndReason { get; private set; }

    /// <summary>Connects from <paramref name="from"/> when given (another loopback address stands for another client machine), else from the system's choice.</summary>
    public static async Task<PacketClient> ConnectAsync(string host, int port, IPayloadCipher cipher, CancellationToken cancellationToken, IPAddress? from = null)
    {
        var tcp = new TcpClient { NoDelay = true };
        try
        {
            if (from is not null)
            {
                tcp.Client.Bind(new IPEndPoint(from, 0));
            }
            await tcp.ConnectAsync(host, port, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
        return new PacketClient(tcp, new PacketBuilder(cipher));
    }

    /// <summary>The wire bytes of a message, as <see cref="SendAsync"/> sends them.</summary>
    public byte[] Encode(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var command = Commands.Of(message);
        var body = message.ToByteArray();
        return _builder.ToBytes(new Packet
        {
            MainCmd = command.Id.Main,
            SubCmd = command.Id.Sub,
            Data = body.Length == 0 ? null : body,
        }) ?? throw new InvalidOperationException("The message does not fit in one packet.");
    }

    public Task SendAsync(IMessage message, CancellationToken cancellationToken) => SendRawAsync(Encode(message), cancellationToken);

    /// <summary>Sends bytes as they are: for tests of what a server does with bad input.</summary>
    public async Task SendRawAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken)
    {
        await _sendLock.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await _stream.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>The next message from the server; null when the connection has ended.</summary>
    public async Task<IMessage?> ReceiveAsync(CancellationToken cancellationToken)
    {
        try
        {
            return await _received.Reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            return null;
        }
    }

    /// <summary>Receives until a <typeparamref name="T"/> arrives; the messages before it are handed to <paramref name="skipped"/>.</summary>
    /// <exception cref="IOException">The connection ended first.</exception>
    public async Task<T> ReceiveAsync<T>(CancellationToken cancellationToken, Action<IMessage>? skipped = null)
        where T : class, IMessage
    {
        while (true)
        {
            var message = await ReceiveAsync(cancellationToken).ConfigureAwait(false)
                ?? throw new IOException($"The connection ended before a {typeof(T).Name} arrived ({EndReason}).");
            if (message is T wanted)
            {
                return wanted;
            }
            skipped?.Invoke(message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        _tcp.Dispose();
        await _receiving.ConfigureAwait(false);
        _stop.Dispose();
        _sendLock.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[ReadChunk * 2];
        var filled = 0;
        try
        {
            while (true)
            {
                if (filled == buffer.Length)
                {
                    Array.Resize(ref buffer, buffer.Length * 2);
                }
                var read = await _stream.ReadAsync(buffer.AsMemory(filled), _stop.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    EndReason = "closed";
                    return;
                }
                filled += read;
                filled = DrainPackets(buffer, filled);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            EndReason ??= "closed: " + e.Message;
        }
        catch (InvalidDataException e)
        {
            EndReason = e.Message;
        }
        finally
        {
            _received.Writer.TryComplete();
        }
    }

    /// <returns>The bytes left at the start of <paramref name="buffer"/>.</returns>
    private int DrainPackets(byte[] buffer, int filled)
    {
        while (true)
        {
            var status = _builder.TryFromBytes(buffer, filled, out var packet);
            if (status == PacketReadStatus.Incomplete)
            {
                return filled;
            }
            if (status == PacketReadStatus.Invalid || packet is null)
            {
                throw new InvalidDataException("The server sent bytes that are not a packet.");
            }
            var used = (int)packet.HeadSize;
            buffer.AsSpan(used, filled - used).CopyTo(buffer);
            filled -= used;
            var id = new CommandId(packet.MainCmd, packet.SubCmd);
            var body = packet.Data ?? [];
            NetPacketPool.DropPacket(packet);
            if (!Commands.TryFind(id, out var command))
            {
                throw new InvalidDataException($"The server sent an unknown command {id}.");
            }
            _received.Writer.TryWrite(command.Parser.ParseFrom(body));
        }
    }
}
