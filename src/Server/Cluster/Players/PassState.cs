namespace Server.Cluster.Players;

/// <summary>What the cluster keeps of a player between nodes: the digests of their session token and seat ticket with their expiry, and the seat they hold.</summary>
[GenerateSerializer]
public sealed class PassState
{
    [Id(0)]
    public byte[]? SessionDigest { get; set; }

    [Id(1)]
    public DateTimeOffset SessionExpires { get; set; }

    [Id(2)]
    public byte[]? TicketDigest { get; set; }

    [Id(3)]
    public DateTimeOffset TicketExpires { get; set; }

    [Id(4)]
    public SeatAt? Seat { get; set; }
}
