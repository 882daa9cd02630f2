using Server.Cluster.Links;

namespace Server.Cluster.Tables;

/// <summary>
/// What a table has told its seats while handling one message, held until its state is stored and
/// then sent, one batch per node, each node answering when its batch is queued on its connections.
/// A node that cannot be reached in time has its seats' connections taken as gone. Used from the
/// table's loop only.
/// </summary>
internal sealed partial class Outbox(ILogger logger)
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(5);

    private readonly List<(RemoteSeatSink Sink, Delivery Delivery)> _pending = [];

    public bool IsEmpty => _pending.Count == 0;

    public void Add(RemoteSeatSink sink, Delivery delivery) => _pending.Add((sink, delivery));

    public async Task SendAsync()
    {
        var batches = _pending.GroupBy(p => p.Sink.Node).ToList();
        _pending.Clear();
        await Task.WhenAll(batches.Select(SendAsync)).ConfigureAwait(false);
    }

    private async Task SendAsync(IGrouping<ILinkObserver, (RemoteSeatSink Sink, Delivery Delivery)> batch)
    {
        try
        {
            var gone = await batch.Key.DeliverAsync([.. batch.Select(p => p.Delivery)]).WaitAsync(_patience).ConfigureAwait(false);
            foreach (var (sink, _) in batch.Where(p => gone.Contains(p.Sink.ConnectionId)))
            {
                // The node no longer holds that connection: the seat is away until it joins again.
                sink.Gone();
            }
        }
#pragma warning disable CA1031 // Whatever the failure, that node's connections are lost to the table; it plays on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogUnreachable(e);
            foreach (var (sink, _) in batch)
            {
                sink.Gone();
            }
        }
    }

    public void Drop() => _pending.Clear();

    [LoggerMessage(Level = LogLevel.Warning, Message = "A node holding seats of this table did not take its messages; its connections count as gone")]
    private partial void LogUnreachable(Exception exception);
}
