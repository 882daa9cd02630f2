using System.Buffers;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;

namespace Server.Connections;

/// <summary>
/// The way out of one connection. A packet is copied into the transport's pipe on the sender's own
/// thread, and one flush queued to the thread pool sends everything written until it runs, so the
/// several messages a table sends a seat in one turn leave together, without a hand-over to a
/// writing loop per packet. While the transport takes no more (a flush waits: the peer does not
/// read), packets wait here, at most <c>queueLimit</c> of them and <c>byteLimit</c> bytes; past
/// either a packet is refused. Packets leave in the order of the calls. Thread-safe.
/// </summary>
internal sealed class OutboundWriter : IThreadPoolWorkItem
{
    private readonly Lock _lock = new();
    private readonly PipeWriter _output;
    private readonly int _queueLimit;
    private readonly long _byteLimit;
    private readonly CancellationToken _abort;
    private readonly Action<string> _fail;
    private readonly Queue<byte[]> _waiting = new();
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _waitingBytes;
    private bool _flushQueued;
    private bool _flushing;
    private bool _completing;

    /// <param name="output">The transport's output.</param>
    /// <param name="queueLimit">Packets that may wait behind a flush.</param>
    /// <param name="byteLimit">Bytes that may wait behind a flush.</param>
    /// <param name="fail">Told why the transport can take no more (the peer stopped reading, the connection reset).</param>
    /// <param name="abort">Cancels a flush that waits for the peer; what is left is dropped.</param>
    public OutboundWriter(PipeWriter output, int queueLimit, long byteLimit, Action<string> fail, CancellationToken abort)
    {
        _output = output;
        _queueLimit = queueLimit;
        _byteLimit = byteLimit;
        _abort = abort;
        _fail = fail;
    }

    /// <summary>Completes once the transport's output is completed, after <see cref="Complete"/>.</summary>
    public Task Finished => _finished.Task;

    /// <summary>Takes a packet; what it says when it cannot.</summary>
    public OutboundResult Write(byte[] bytes)
    {
        var queueFlush = false;
        lock (_lock)
        {
            if (_completing)
            {
                return OutboundResult.Closed;
            }
            if (_flushing)
            {
                if (_waiting.Count >= _queueLimit)
                {
                    return OutboundResult.QueueFull;
                }
                if (_waitingBytes + bytes.Length > _byteLimit)
                {
                    return OutboundResult.BufferFull;
                }
                _waiting.Enqueue(bytes);
                _waitingBytes += bytes.Length;
                return OutboundResult.Accepted;
            }
            _output.Write(bytes.AsSpan());
            queueFlush = !_flushQueued;
            _flushQueued = true;
        }
        if (queueFlush)
        {
            // On this thread's own queue: it runs when the sender's current work is done.
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: true);
        }
        return OutboundResult.Accepted;
    }

    /// <summary>Takes no more packets; the transport's output is completed once what was taken is sent.</summary>
    public void Complete()
    {
        lock (_lock)
        {
            if (_completing)
            {
                return;
            }
            _completing = true;
            if (_flushQueued || _flushing)
            {
                return;
            }
        }
        _ = FinishAsync();
    }

    void IThreadPoolWorkItem.Execute() => _ = FlushAsync();

    private async Task FlushAsync()
    {
        lock (_lock)
        {
            _flushQueued = false;
            _flushing = true;
        }
        try
        {
            while (true)
            {
                var flushed = await _output.FlushAsync(_abort).ConfigureAwait(false);
                if (flushed.IsCompleted)
                {
                    _fail("peer stopped reading");
                    break;
                }
                lock (_lock)
                {
                    if (_waiting.Count == 0)
                    {
                        _flushing = false;
                        if (!_completing)
                        {
                            return;
                        }
                        break;
                    }
                    while (_waiting.TryDequeue(out var bytes))
                    {
                        _output.Write(bytes.AsSpan());
                    }
                    _waitingBytes = 0;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The peer did not take what was queued in time: it is dropped.
        }
        catch (Exception e) when (e is ConnectionResetException or IOException or InvalidOperationException)
        {
            _fail("connection reset while writing: " + e.Message);
        }
        lock (_lock)
        {
            _completing = true;
            _waiting.Clear();
        }
        await FinishAsync().ConfigureAwait(false);
    }

    private async Task FinishAsync()
    {
        try
        {
            await _output.CompleteAsync().ConfigureAwait(false);
        }
        finally
        {
            _finished.TrySetResult();
        }
    }
}

/// <summary>What <see cref="OutboundWriter.Write"/> did with a packet.</summary>
internal enum OutboundResult
{
    Accepted,
    Closed,
    QueueFull,
    BufferFull,
}
