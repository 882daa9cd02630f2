using Mirel;

namespace Frame.Game.Lobby;

/// <summary>
/// The frame-loop entry of the waiting-tile analysis. The analysis itself stays free of the engine;
/// only this file starts it as a fiber.
/// </summary>
public sealed partial class GameHuLogic
{
    /// <summary>
    /// Runs <see cref="AnalyseTing"/> as a fiber on the resource module's component: the analysis
    /// and the call of <paramref name="callBack"/> happen on the next frame. Main thread.
    /// </summary>
    public void AnalyseTingCard(
        float delay,
        int byJCard,
        int[] byCardData,
        int[] byRepertoryCardData,
        TagWeaveItem[]? byWeaveItemArray,
        Action<bool, string>? callBack) =>
        MResourceModule.Instance.StartFiber(
            AnalyseTing(delay, byJCard, byCardData, byRepertoryCardData, byWeaveItemArray, callBack));
}
