using Server.Cluster.Links;

namespace Server.Cluster.Tables;

/// <summary>
/// What a table has told its seats while handling one message, held until its state is stored and
/// then sent, one batch per node, in order. Used from the table's loop only.
/// </summary>
internal sealed class Outbox
{
    private readonly List<(ILinkObserver Node, Delivery Delivery)> _pending = [];

    public bool IsEmpty => _pending.Count == 0;

    public void Add(ILinkObserver node, Delivery delivery) => _pending.Add((node, delivery));

    public void Send()
    {
        foreach (var batch in _pending.GroupBy(p => p.Node))
        {
            batch.Key.DeliverAsync([.. batch.Select(p => p.Delivery)]).Ignore();
        }
        _pending.Clear();
    }

    public void Drop() => _pending.Clear();
}
