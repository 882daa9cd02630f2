namespace Frame.Game.Lobby;

/// <summary>The wins open after one discard, in the order found.</summary>
public sealed class TagTingHuCard
{
    public readonly List<TingHuData> byHuCards = [];
    public bool bHuType;

    public void AddHuCard(TingHuData value) => byHuCards.Add(value);
}
