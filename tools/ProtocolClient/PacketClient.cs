using System.Buffers;
using System.Net;
using System.Net.Sockets;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Google.Protobuf;
using Mahjong.Protocol;

namespace ProtocolClient;

/// <summary>
/// One TCP connection to a game server, speaking the client's packet format with the client's own
/// <see cref="PacketBuilder"/>: typed messages out, typed messages in, in order. The receiver reads
/// the socket itself when it has no message left (one receiver at a time), so a message goes from
/// the socket's completion to its reader with no hand-over between threads; <see cref="ReceiveAsync"/>
/// returns null once the server has closed the connection.
/// </summary>
public sealed class PacketClient : IAsyncDisposable
{
    private const int ReadChunk = 16384;

    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly PacketBuilder _builder;
    private readonly Queue<IMessage> _received = new();
    private readonly SemaphoreSlim _sendLock = new(1, 1);
    private byte[] _buffer = new byte[ReadChunk * 2];
    private int _filled;

    /// <summary>The read under way, kept when a receiver gives up waiting so that the next one goes on with it.</summary>
    private Task? _reading;

    private PacketClient(TcpClient tcp, PacketBuilder builder)
    {
        _tcp = tcp;
        _stream = tcp.GetStream();
        _builder = builder;
    }

    /// <summary>Why receiving stopped, once it has: "closed", or what was wrong with the bytes.</summary>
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
        while (true)
        {
            if (_received.TryDequeue(out var message))
            {
                return message;
            }
            if (EndReason is not null)
            {
                return null;
            }
            var reading = _reading ??= ReadAsync();
            if (!reading.IsCompleted && cancellationToken.CanBeCanceled)
            {
                await reading.WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            else
            {
                await reading.ConfigureAwait(false);
            }
            _reading = null;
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

    /// <summary>Closes the socket at once, from any thread: a receiver waiting gets null, a sender an error.</summary>
    public void Abort() => _tcp.Dispose();

    public async ValueTask DisposeAsync()
    {
        // Closing the socket ends a read under way.
        _tcp.Dispose();
        if (_reading is { } reading)
        {
            await reading.ConfigureAwait(false);
        }
        _sendLock.Dispose();
    }

    /// <summary>Reads what has arrived and queues the whole packets in it; sets <see cref="EndReason"/> when the connection ends or its bytes are wrong.</summary>
    private async Task ReadAsync()
    {
        try
        {
            if (_filled == _buffer.Length)
            {
                Array.Resize(ref _buffer, _buffer.Length * 2);
            }
            var read = await _stream.ReadAsync(_buffer.AsMemory(_filled)).ConfigureAwait(false);
            if (read == 0)
            {
                EndReason = "closed";
                return;
            }
            _filled = DrainPackets(_buffer, _filled + read);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            EndReason ??= "closed: " + e.Message;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidProtocolBufferException)
        {
            EndReason = e.Message;
        }
    }

    /// <summary>
    /// Hands on every whole packet in <paramref name="buffer"/>, each body parsed where it was
    /// decrypted, then moves what is left of a packet to the start once.
    /// </summary>
    /// <returns>The bytes left at the start of <paramref name="buffer"/>.</returns>
    private int DrainPackets(byte[] buffer, int filled)
    {
        var plain = ArrayPool<byte>.Shared.Rent(buffer.Length);
        var start = 0;
        try
        {
            while (true)
            {
                var status = _builder.TryRead(buffer.AsSpan(start, filled - start), plain, out var packet);
                if (status == PacketReadStatus.Incomplete)
                {
                    break;
                }
                if (status == PacketReadStatus.Invalid)
                {
                    throw new InvalidDataException("The server sent bytes that are not a packet.");
                }
                start += packet.WireLength;
                var id = new CommandId(packet.MainCmd, packet.SubCmd);
                if (!Commands.TryFind(id, out var command))
                {
                    throw new InvalidDataException($"The server sent an unknown command {id}.");
                }
                _received.Enqueue(command.Parser.ParseFrom(plain.AsSpan(PacketBuilder.CMD_HEAD_SIZE, packet.BodyLength)));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(plain);
        }
        buffer.AsSpan(start, filled - start).CopyTo(buffer);
        return filled - start;
    }
}
