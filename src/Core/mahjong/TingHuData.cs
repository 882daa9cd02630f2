namespace Frame.Game.Lobby;

/// <summary>
/// One win: the code of the tile whose draw completes the hand, how many of its kind are still unseen,
/// and a copy of the analysis of that win, owned by this record.
/// </summary>
public sealed class TingHuData
{
    public int card;
    public int remain;
    public readonly HP_Result huResult = new();
}
