using System.Collections.Concurrent;
using Server.Connections;

namespace Server.Cluster.Links;

/// <summary>
/// The client connections of this node that grains elsewhere talk to, by a key of their own (a
/// connection id alone could come again after a node restarts), and this node's observer
/// reference, through which the grains reach them. Thread-safe.
/// </summary>
public sealed partial class NodeLinks(IGrainFactory grains, ILogger<NodeLinks> logger) : ILinkObserver
{
    private readonly ConcurrentDictionary<string, IMessageSink> _links = new(StringComparer.Ordinal);
    private readonly Lock _creating = new();
    private ILinkObserver? _reference;

    /// <summary>This node as grains address it: one reference for the node's life.</summary>
    public ILinkObserver Reference
    {
        get
        {
            lock (_creating)
            {
                return _reference ??= grains.CreateObjectReference<ILinkObserver>(this);
            }
        }
    }

    public string Add(IMessageSink link)
    {
        var key = Guid.NewGuid().ToString("N");
        _links[key] = link;
        return key;
    }

    public void Remove(string key) => _links.TryRemove(key, out _);

    public Task<IReadOnlyList<string>> DeliverAsync(IReadOnlyList<Delivery> deliveries)
    {
        ArgumentNullException.ThrowIfNull(deliveries);
        List<string>? gone = null;
        foreach (var delivery in deliveries)
        {
            if (!_links.TryGetValue(delivery.LinkKey, out var link))
            {
                (gone ??= []).Add(delivery.LinkKey);
                continue;
            }
            if (delivery.CloseReason is { } reason)
            {
                link.Close(reason);
            }
            else if (delivery.Message() is { } message)
            {
                link.Send(message);
            }
            else
            {
                LogUndeliverable(delivery.Main, delivery.Sub);
            }
        }
        return Task.FromResult<IReadOnlyList<string>>(gone is null ? [] : [.. gone.Distinct()]);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "A delivery of command {Main}/{Sub} is not a message this server sends; dropped")]
    private partial void LogUndeliverable(uint main, uint sub);
}
