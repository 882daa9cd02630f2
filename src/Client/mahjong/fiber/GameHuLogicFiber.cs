using Mirel;

namespace Frame.Game.Lobby;

/// <summary>
/// The frame-loop entry of the waiting-tile analysis. The analysis itself lives in the engine-free
/// core; only this extension starts it as a fiber, and scripts call it as a method of the analysis
/// (<c>logic:AnalyseTingCard(...)</c>).
/// </summary>
public static class GameHuLogicFiber
{
    /// <summary>
    /// Runs <see cref="GameHuLogic.AnalyseTing"/> as a fiber on the resource module's component: the
    /// analysis and the call of <paramref name="callBack"/> happen on the next frame. Main thread.
    /// </summary>
    public static void AnalyseTingCard(
        this GameHuLogic logic,
        float delay,
        int byJCard,
        int[] byCardData,
        int[] byRepertoryCardData,
        TagWeaveItem[]? byWeaveItemArray,
        Action<bool, string>? callBack)
    {
        ArgumentNullException.ThrowIfNull(logic);
        MResourceModule.Instance.StartFiber(
            logic.AnalyseTing(delay, byJCard, byCardData, byRepertoryCardData, byWeaveItemArray, callBack));
    }
}
