namespace Frame.Game.Lobby;

/// <summary>
/// <see cref="ShantenAnalysis"/> as scripts reach it (under that name): the same operations on count
/// arrays (<c>CS.Mirel.ScriptArrays</c>), which scripts hold where the host passes spans; a missing
/// array is refused like an empty one. Results are the host's own records: a <see cref="DiscardOption"/>
/// array, best first, and <see cref="AcceptedTiles"/> (<c>Contains(kind)</c>, <c>CountOf(kind)</c>, <c>Total</c>).
/// </summary>
public static class ScriptShantenAnalysis
{
    public static int Shanten(int[] counts, int meldCount) => ShantenAnalysis.Shanten(counts, meldCount);

    public static int Shanten(int[] counts, int meldCount, int wildKind) => ShantenAnalysis.Shanten(counts, meldCount, wildKind);

    public static AcceptedTiles Accepted(int[] counts, int meldCount, int[] unseen, int wildKind) =>
        ShantenAnalysis.Accepted(counts, meldCount, unseen, wildKind);

    public static DiscardOption[] DiscardOptions(int[] counts, int meldCount, int[] unseen, int wildKind) =>
        ShantenAnalysis.DiscardOptions(counts, meldCount, unseen, wildKind);
}
