using System.Net;
using Google.Protobuf;
using Mahjong.Protocol;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Server.Wire;

namespace Server.Connections;

/// <summary>
/// One client connection: reads packets off the transport, turns each into its message and hands it
/// to the session, and writes queued packets back. Everything a client can get wrong ends here with a
/// logged reason and closes this connection only: bytes that are not a packet, an oversized length, an
/// unknown command, a command only servers send, a body that does not parse, a session's refusal, a
/// silent peer, a peer that has not logged in within <see cref="ConnectionOptions.LoginTimeout"/>
/// (heartbeats or not), a peer that does not read what it is sent. Heartbeats are answered here for
/// every endpoint; a fast sender is slowed down.
/// </summary>
public sealed partial class PacketConnection : IMessageSink, IDisposable
{
    private readonly ConnectionContext _context;
    private readonly FrameReader _reader;
    private readonly FrameWriter _writer;
    private readonly ConnectionOptions _options;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private readonly string _endpoint;
    private readonly CancellationTokenSource _closing = new();
    private readonly CancellationTokenSource _writeAbort = new();
    private readonly OutboundWriter _outbound;
    private readonly MessageRateLimiter _limiter;
    private string? _closeReason;
    private long _peakBuffered;

    internal PacketConnection(
        ConnectionContext context,
        string endpoint,
        FrameReader reader,
        FrameWriter writer,
        ConnectionOptions options,
        TimeProvider time,
        ILogger logger)
    {
        _context = context;
        _endpoint = endpoint;
        _reader = reader;
        _writer = writer;
        _options = options;
        _time = time;
        _logger = logger;
        _limiter = new MessageRateLimiter(time, options.MessagesPerSecond, options.MessageBurst);
        _outbound = new OutboundWriter(context.Transport.Output, options.OutboundQueueLimit, options.OutboundBufferLimit, Close, _writeAbort.Token);
    }

    public string ConnectionId => _context.ConnectionId;

    public bool IsOpen => Volatile.Read(ref _closeReason) is null;

    /// <summary>The reason the connection closed, once it has.</summary>
    public string? CloseReason => Volatile.Read(ref _closeReason);

    public bool Send(IMessage message) => IsOpen && Enqueue(_writer.Encode(message));

    public bool Send(OutboundFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return IsOpen && Enqueue(frame.Bytes);
    }

    private bool Enqueue(byte[] bytes)
    {
        switch (_outbound.Write(bytes))
        {
            case OutboundResult.Accepted:
                return true;
            case OutboundResult.BufferFull:
                Drop("outbound buffer full: the peer does not keep up");
                return false;
            case OutboundResult.QueueFull:
                Drop("outbound queue full: the peer does not keep up");
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Closes without writing what is queued and aborts the transport, for a peer that does not
    /// read: a graceful close would wait for it to take bytes it never takes, and keep the connection.
    /// </summary>
    private void Drop(string reason)
    {
        Close(reason);
        _writeAbort.Cancel();
    }

    public void Close(string reason)
    {
        if (Interlocked.CompareExchange(ref _closeReason, reason, null) is not null)
        {
            return;
        }
        _outbound.Complete();
        _writeAbort.CancelAfter(_options.CloseGrace);
        _closing.Cancel();
    }

    /// <summary>Runs the connection to its end; returns when both directions are done.</summary>
    public async Task RunAsync(IPacketSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        LogOpened(ConnectionId, _endpoint, _context.RemoteEndPoint);
        // Kestrel asks connections to end when the server stops; without this it would wait for the peer.
        using var stopping = _context.Features.Get<IConnectionLifetimeNotificationFeature>()?.ConnectionClosedRequested.Register(
            static state => ((PacketConnection)state!).Close("server stopping"),
            this);
        using var idle = _time.CreateTimer(
            static state => ((PacketConnection)state!).Close("idle: nothing received in time"),
            this,
            _options.IdleTimeout,
            Timeout.InfiniteTimeSpan);
        using var probation = _time.CreateTimer(
            static state =>
            {
                var (connection, session) = ((PacketConnection, IPacketSession))state!;
                if (!session.IsAuthenticated)
                {
                    connection.Close(FormattableString.Invariant($"not logged in within {connection._options.LoginTimeout.TotalSeconds} s"));
                }
            },
            (this, session),
            _options.LoginTimeout,
            Timeout.InfiniteTimeSpan);
        try
        {
            await ReadLoopAsync(session, idle).ConfigureAwait(false);
            Close("closed by the peer");
        }
        catch (OperationCanceledException) when (_closing.IsCancellationRequested)
        {
            // Close was called: its reason stands.
        }
        catch (Exception e) when (e is ConnectionResetException or IOException)
        {
            Close("connection reset: " + e.Message);
        }
#pragma warning disable CA1031 // A fault behind one connection must end that connection, never the server.
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogFault(e, ConnectionId);
            Close("internal error");
        }
        finally
        {
            await _outbound.Finished.ConfigureAwait(false);
            if (_writeAbort.IsCancellationRequested)
            {
                // What is left could not be written in time: the transport must not wait for it either.
                _context.Abort(new ConnectionAbortedException(CloseReason ?? "aborted"));
            }
            session.OnClosed();
        }
        LogClosed(ConnectionId, _endpoint, CloseReason, _peakBuffered);
    }

    /// <summary>Releases the timers of a connection whose <see cref="RunAsync"/> has returned.</summary>
    public void Dispose()
    {
        // RunAsync always closes before it returns, so a later Close returns before touching these.
        _closing.Dispose();
        _writeAbort.Dispose();
    }

    private async Task ReadLoopAsync(IPacketSession session, ITimer idle)
    {
        var input = _context.Transport.Input;
        while (true)
        {
            var result = await input.ReadAsync(_closing.Token).ConfigureAwait(false);
            var buffer = result.Buffer;
            _peakBuffered = Math.Max(_peakBuffered, buffer.Length);
            try
            {
                while (!buffer.IsEmpty)
                {
                    var read = _reader.TryRead(ref buffer);
                    if (read.Status == FrameReadStatus.Incomplete)
                    {
                        break;
                    }
                    if (read.Status != FrameReadStatus.Complete)
                    {
                        Refuse(read.Reason!);
                        return;
                    }
                    idle.Change(_options.IdleTimeout, Timeout.InfiniteTimeSpan);
                    var wait = _limiter.Take();
                    if (wait > TimeSpan.Zero)
                    {
                        await Task.Delay(wait, _time, _closing.Token).ConfigureAwait(false);
                    }
                    if (!await DispatchAsync(read.Frame, session).ConfigureAwait(false))
                    {
                        return;
                    }
                }
                if (result.IsCompleted || result.IsCanceled)
                {
                    if (!buffer.IsEmpty)
                    {
                        Refuse("stream ended inside a packet");
                    }
                    return;
                }
            }
            finally
            {
                input.AdvanceTo(buffer.Start, buffer.End);
            }
        }
    }

    /// <returns>False when the connection must stop reading.</returns>
    private async ValueTask<bool> DispatchAsync(ReceivedFrame frame, IPacketSession session)
    {
        if (!Commands.TryFind(frame.Command, out var command))
        {
            Refuse($"unknown command {frame.Command}");
            return false;
        }
        if (!command.ClientMaySend)
        {
            Refuse($"command {frame.Command} ({command.Body.Name}) is sent by servers only");
            return false;
        }
        IMessage message;
        try
        {
            message = command.Parser.ParseFrom(frame.Body);
        }
        catch (InvalidProtocolBufferException)
        {
            Refuse($"body of command {frame.Command} ({command.Body.Name}) does not parse");
            return false;
        }

        if (message is Heartbeat heartbeat)
        {
            Send(new Heartbeat { ClientTimeMs = heartbeat.ClientTimeMs, ServerTimeMs = _time.GetUtcNow().ToUnixTimeMilliseconds() });
            return IsOpen;
        }
        try
        {
            await session.HandleAsync(message, _closing.Token).ConfigureAwait(false);
        }
        catch (ProtocolViolationException e)
        {
            Refuse(e.Message);
            return false;
        }
        return IsOpen;
    }

    /// <summary>Tells the peer why, then closes: the peer broke the protocol.</summary>
    private void Refuse(string reason)
    {
        LogRefused(ConnectionId, _endpoint, reason);
        Send(new ErrorNotice { Code = (int)ResultCode.ResultProtocolError, Message = reason });
        Close(reason);
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "Connection {ConnectionId} opened on {Endpoint} from {Remote}")]
    private partial void LogOpened(string connectionId, string endpoint, EndPoint? remote);

    [LoggerMessage(Level = LogLevel.Information, Message = "Connection {ConnectionId} on {Endpoint} closed: {Reason} (at most {Buffered} bytes held unread)")]
    private partial void LogClosed(string connectionId, string endpoint, string? reason, long buffered);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {ConnectionId} on {Endpoint} refused: {Reason}")]
    private partial void LogRefused(string connectionId, string endpoint, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Connection {ConnectionId}: fault in its session")]
    private partial void LogFault(Exception exception, string connectionId);
}
