namespace Frame.Game.Lobby;

/// <summary>
/// One meld the player has declared, as the scripts hand it in. Only <see cref="byCardDatas"/> is read
/// by the analysis: its nonzero codes are the meld's tiles, and the terminal test reads positions 1 to 3,
/// so a three-tile meld is padded with a 0 to four entries.
/// </summary>
public sealed class TagWeaveItem
{
    public int opType;
    public List<int> byCardDatas = [];
    public int byProvideViewId;
}
