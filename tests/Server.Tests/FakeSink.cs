using System.Threading.Channels;
using Google.Protobuf;
using Server.Connections;
using Server.Wire;

namespace Server.Tests;

/// <summary>A connection as a table or session sees it: what is sent to it can be awaited, in order.</summary>
internal sealed class FakeSink(string id = "fake") : IMessageSink
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(10);

    private readonly Channel<IMessage> _sent = Channel.CreateUnbounded<IMessage>();
    private readonly TaskCompletionSource<string> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string ConnectionId { get; } = id;

    public bool IsOpen => CloseReason is null;

    public string? CloseReason { get; private set; }

    public bool Send(IMessage message)
    {
        if (!IsOpen)
        {
            return false;
        }
        _sent.Writer.TryWrite(message);
        return true;
    }

    public bool Send(OutboundFrame frame) => Send(frame.Message);

    public void Close(string reason)
    {
        CloseReason ??= reason;
        _closed.TrySetResult(CloseReason);
    }

    /// <summary>The reason the sink was closed with, once it is (the table may close after it replied).</summary>
    public Task<string> ClosedAsync() => _closed.Task.WaitAsync(_patience);

    /// <summary>The next message of type <typeparamref name="T"/>; the ones before it go to <paramref name="skipped"/>.</summary>
    public async Task<T> NextAsync<T>(Action<IMessage>? skipped = null)
        where T : IMessage
    {
        using var patience = new CancellationTokenSource(_patience);
        while (true)
        {
            var message = await _sent.Reader.ReadAsync(patience.Token);
            if (message is T wanted)
            {
                return wanted;
            }
            skipped?.Invoke(message);
        }
    }

    /// <summary>Everything sent so far that has not been taken.</summary>
    public List<IMessage> Drain()
    {
        var messages = new List<IMessage>();
        while (_sent.Reader.TryRead(out var message))
        {
            messages.Add(message);
        }
        return messages;
    }
}
