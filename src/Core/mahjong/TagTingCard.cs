namespace Frame.Game.Lobby;

/// <summary>The waiting-tile table: per discard code, in the order found, what that discard can win with.</summary>
public sealed class TagTingCard
{
    public readonly OrderedDictionary<int, TagTingHuCard> data = [];
}
