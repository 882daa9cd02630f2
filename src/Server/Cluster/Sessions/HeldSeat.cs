using Server.Cluster.Tables;

namespace Server.Cluster.Sessions;

/// <summary>A seat that a game connection of this node holds, at a table hosted anywhere.</summary>
public sealed record HeldSeat(long TableId, ITableGrain Table, int Seat, long PlayerId, string LinkKey)
{
    public SeatInput Input(SeatInputKind kind) => new(Seat, PlayerId, LinkKey, kind);
}
