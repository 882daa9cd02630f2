using Frame.Game.Lobby;
using Mahjong.Protocol;
using Server.Game;

namespace Server.Hosting;

/// <summary>
/// What the first connections would otherwise wait for, done before the server takes one: the
/// protocol's message descriptors and parsers (built on first use, under the type initialisers'
/// locks), and the win test's tables and code, with and without a wildcard (built on first use,
/// they held up every table that reached its first win test while they were filled: about a
/// twentieth of a second with a crowd arriving).
/// </summary>
internal static class StartUpWarmUp
{
    // 1-9 of one suit, a triplet and a pair of the next: a win whatever the wildcard.
    private static readonly int[] _sampleKinds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9, 10, 10];

    /// <summary>Runs both; true when every command's body parsed from nothing and both analyses found the win.</summary>
    public static bool Run() => ParseEveryCommand() & RunWinTest();

    private static bool ParseEveryCommand() =>
        Commands.All.All(command => command.Parser.ParseFrom(ReadOnlySpan<byte>.Empty).Descriptor == command.Body);

    private static bool RunWinTest()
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
