using Frame.Game.Lobby;

namespace Server.Game;

/// <summary>
/// Builds the win test's tables and compiles it, with and without a wildcard, before the server takes
/// its first connection: built on first use, the tables held up every table that reached its first
/// win test while they were filled (about a twentieth of a second with a crowd arriving).
/// </summary>
internal static class AnalysisWarmUp
{
    // 1-9 of one suit, a triplet and a pair of the next: a win whatever the wildcard.
    private static readonly int[] _sampleKinds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9, 10, 10];

    /// <summary>Runs the sample hand through the win test; true when both analyses found the win.</summary>
    public static bool Run()
    {
        var analysis = new GameHuLogic(Tiles.KindCount);
        var counts = new int[Tiles.KindCount];
        foreach (var kind in _sampleKinds)
        {
            counts[kind]++;
        }
        var result = new HP_Result();
        var plain = analysis.IsCanHP(0, counts, null, result);
        var wild = analysis.IsCanHP(Tiles.CodeOf(10), counts, null, result);
        return plain && wild;
    }
}
