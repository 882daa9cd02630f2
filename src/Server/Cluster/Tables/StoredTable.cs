namespace Server.Cluster.Tables;

/// <summary>A table's state as stored in Redis: its <see cref="Game.State.TableState"/> as JSON.</summary>
[GenerateSerializer]
public sealed class StoredTable
{
    [Id(0)]
    public byte[] Snapshot { get; set; } = [];
}
