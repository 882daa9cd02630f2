namespace Frame.Game.Lobby;

/// <summary>
/// One discard of a hand: the kind given away, the distance to ready of the hand left
/// (<see cref="ShantenAnalysis.Shanten(ReadOnlySpan{int}, int)"/>) and the tiles that would then bring it
/// nearer. The natural order is best first: the lower distance, then the more unseen accepted tiles,
/// then the lower kind.
/// </summary>
public readonly record struct DiscardOption(int Discard, int Shanten, AcceptedTiles Accepted) : IComparable<DiscardOption>
{
    public int CompareTo(DiscardOption other)
    {
        int order = Shanten.CompareTo(other.Shanten);
        if (order == 0)
        {
            order = other.Accepted.Total.CompareTo(Accepted.Total);
        }

        return order != 0 ? order : Discard.CompareTo(other.Discard);
    }

    public static bool operator <(DiscardOption left, DiscardOption right) => left.CompareTo(right) < 0;

    public static bool operator >(DiscardOption left, DiscardOption right) => left.CompareTo(right) > 0;

    public static bool operator <=(DiscardOption left, DiscardOption right) => left.CompareTo(right) <= 0;

    public static bool operator >=(DiscardOption left, DiscardOption right) => left.CompareTo(right) >= 0;
}
