namespace Server.Cluster.Links;

/// <summary>A node's client connections as grains reach them: tables, the matchmaker.</summary>
public interface ILinkObserver : IGrainObserver
{
    /// <summary>Hands each delivery to its connection, in order; deliveries for connections gone are dropped. Completes once queued on them.</summary>
    Task DeliverAsync(IReadOnlyList<Delivery> deliveries);
}
