using Engine.Pooling;
using Frame.Game.Utility;

namespace Mirel;

/// <summary>The tiles' spawn pool "Mahjong" (it comes with the game's scene), looked up once when the singleton is made.</summary>
public sealed class MahjongPool : Singleton<MahjongPool>
{
    public const string PoolName = "Mahjong";

    public SpawnPool? pool = SpawnPools.Get(PoolName);
}
