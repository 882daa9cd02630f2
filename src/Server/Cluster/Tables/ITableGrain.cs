using Server.Cluster.Links;

namespace Server.Cluster.Tables;

/// <summary>
/// One table of the cluster (keyed by table id): the single host's <see cref="Game.Table"/> inside a
/// grain, its state stored after every message that a player could see, so that another node takes
/// it up when its node dies. Seats are reached through the nodes that hold their connections.
/// </summary>
public interface ITableGrain : IGrainWithIntegerKey
{
    /// <summary>Opens the table with these four seats; false when the id is taken.</summary>
    Task<bool> OpenAsync(string ruleSet, IReadOnlyList<SeatPlayer> seats);

    /// <summary>
    /// The connection <paramref name="linkKey"/> of <paramref name="node"/> joins the seat (its ticket
    /// was redeemed, or it held the seat before the table moved); false when the table has closed.
    /// </summary>
    Task<bool> JoinAsync(int seat, long playerId, ILinkObserver node, string linkKey);

    /// <summary>As <see cref="JoinAsync"/> for a connection the table knows already: nothing happens then.</summary>
    Task<bool> TouchAsync(int seat, long playerId, ILinkObserver node, string linkKey);

    /// <summary>Hands the table a seat's input; false when the table has closed.</summary>
    Task<bool> PostAsync(SeatInput input, ILinkObserver node);
}
