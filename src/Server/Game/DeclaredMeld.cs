using Frame.Game.Lobby;
using Mahjong.Protocol;

namespace Server.Game;

/// <summary>A meld on the table: three or four tiles of <see cref="TileKind"/>, and the seat that gave the claimed tile.</summary>
public sealed record DeclaredMeld(MeldKind Kind, int TileKind, int FromSeat)
{
    public int TileCount => Kind == MeldKind.MeldPong ? 3 : 4;

    /// <summary>The meld as the analysis takes it: its codes, a three-tile meld padded with a 0 to four entries.</summary>
    public TagWeaveItem ToWeaveItem()
    {
        var code = Tiles.CodeOf(TileKind);
        return new TagWeaveItem
        {
            opType = (int)Kind,
            byCardDatas = [code, code, code, TileCount == 4 ? code : 0],
            byProvideViewId = FromSeat,
        };
    }

    public Meld ToMessage()
    {
        var meld = new Meld { Kind = Kind, FromSeat = FromSeat };
        meld.Tiles.Add(Enumerable.Repeat(Tiles.CodeOf(TileKind), TileCount));
        return meld;
    }
}
