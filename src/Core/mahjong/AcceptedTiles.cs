using System.Numerics;

namespace Frame.Game.Lobby;

/// <summary>
/// The tile kinds whose draw brings a hand nearer to winning, each with its count among the unseen
/// tiles (0 to 4), and the sum of those counts.
/// </summary>
public readonly record struct AcceptedTiles
{
    private const int CountBits = 3;
    private const int CountMask = 0b111;

    /// <summary>Three bits per kind, kind k at bit 3k.</summary>
    private readonly UInt128 _counts;

    private AcceptedTiles(ulong kinds, UInt128 counts, int total)
    {
        Kinds = kinds;
        _counts = counts;
        Total = total;
    }

    /// <summary>One bit per accepted kind, kind k at bit k.</summary>
    public ulong Kinds { get; }

    /// <summary>The unseen tiles of all accepted kinds.</summary>
    public int Total { get; }

    /// <summary>How many kinds are accepted.</summary>
    public int KindCount => BitOperations.PopCount(Kinds);

    public bool Contains(int kind) => (uint)kind < ShantenAnalysis.Kinds && (Kinds & (1UL << kind)) != 0;

    /// <summary>The unseen tiles of <paramref name="kind"/> when it is accepted, otherwise 0.</summary>
    public int CountOf(int kind) => Contains(kind) ? (int)(_counts >> (CountBits * kind)) & CountMask : 0;

    /// <summary>The same tiles with <paramref name="kind"/> added, holding <paramref name="unseen"/> (0 to 4) unseen tiles.</summary>
    internal AcceptedTiles With(int kind, int unseen) =>
        new(Kinds | (1UL << kind), _counts | ((UInt128)(uint)unseen << (CountBits * kind)), Total + unseen);
}
