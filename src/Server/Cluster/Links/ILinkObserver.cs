namespace Server.Cluster.Links;

/// <summary>A node's client connections as grains reach them: tables, the matchmaker.</summary>
public interface ILinkObserver : IGrainObserver
{
    /// <summary>
    /// Hands each delivery to its connection, in order, and answers once they are queued on them,
    /// with the keys of connections this node no longer holds (their deliveries dropped).
    /// </summary>
    Task<IReadOnlyList<string>> DeliverAsync(IReadOnlyList<Delivery> deliveries);
}
