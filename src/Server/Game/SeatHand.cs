using Frame.Game.Lobby;

namespace Server.Game;

/// <summary>One seat's tiles in a round: the concealed hand as counts per kind, the melds and the discards still lying in front of it.</summary>
public sealed class SeatHand
{
    private readonly List<DeclaredMeld> _melds = [];
    private readonly List<int> _discards = [];

    /// <summary>Count per kind of the concealed tiles, the drawn one included.</summary>
    public int[] Counts { get; } = new int[Tiles.KindCount];

    public IReadOnlyList<DeclaredMeld> Melds => _melds;

    public IReadOnlyList<int> Discards => _discards;

    public int ConcealedCount => Counts.Sum();

    public int[] Codes() => Tiles.CodesOf(Counts);

    public TagWeaveItem[] WeaveItems() => [.. _melds.Select(m => m.ToWeaveItem())];

    internal void AddMeld(DeclaredMeld meld) => _melds.Add(meld);

    internal void ReplaceMeld(DeclaredMeld old, DeclaredMeld upgraded) => _melds[_melds.IndexOf(old)] = upgraded;

    internal void AddDiscard(int kind) => _discards.Add(kind);

    /// <summary>Takes back the last discard, which another seat has claimed.</summary>
    internal void RemoveLastDiscard() => _discards.RemoveAt(_discards.Count - 1);
}
