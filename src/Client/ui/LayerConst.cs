namespace Mirel;

/// <summary>The layer of a window.</summary>
public enum LayerConst
{
    Default = 0,
    UnWin = 1,
    Win = 2,
    Tip = 3,
}
