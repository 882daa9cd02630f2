namespace Frame.Game.Lobby;

/// <summary>
/// The frame-loop entry of the waiting-tile analysis. The analysis itself stays free of the engine;
/// only this file starts it as a fiber.
/// </summary>
public sealed partial class GameHuLogic
{
    /// <summary>
    /// Runs <see cref="AnalyseTing"/> as a fiber on <see cref="TingFiberHost"/>: the analysis and the call
    /// of <paramref name="callBack"/> happen on the next frame. Main thread. Nothing runs once the
    /// application is quitting and no host is handed out.
    /// </summary>
    public void AnalyseTingCard(
        float delay,
        int byJCard,
        int[] byCardData,
        int[] byRepertoryCardData,
        TagWeaveItem[]? byWeaveItemArray,
        Action<bool, string>? callBack) =>
        TingFiberHost.Instance?.StartFiber(
            AnalyseTing(delay, byJCard, byCardData, byRepertoryCardData, byWeaveItemArray, callBack));
}
