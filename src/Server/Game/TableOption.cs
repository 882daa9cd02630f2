using Mahjong.Protocol;

namespace Server.Game;

/// <summary>One thing a seat may do now. <see cref="TileKind"/> is -1 where no tile is named (a pass; a discard names its tile when taken).</summary>
public readonly record struct TableOption(ActionKind Kind, int TileKind)
{
    /// <summary>Claims outrank each other: a win before a kong before a pong before a pass.</summary>
    public int Priority => Kind switch
    {
        ActionKind.ActionWin => 3,
        ActionKind.ActionExposedKong => 2,
        ActionKind.ActionPong => 1,
        _ => 0,
    };
}
