using Frame.Game.Lobby;

namespace Server.Game;

/// <summary>Names and points of the hand types the analysis reports (<see cref="GameHuLogic.ZJMJ_PX"/>).</summary>
public static class HandTypes
{
    private static readonly (string Name, int Points)[] _types =
    [
        ("", 0),
        ("平胡", 1),
        ("对对胡", 2),
        ("七对", 4),
        ("清一色", 4),
        ("金钩钓", 4),
        ("清对", 8),
        ("龙七对", 8),
        ("清七对", 16),
        ("清龙七对", 32),
        ("清金钩钓", 16),
        ("带幺九", 4),
        ("清带幺九", 16),
        ("将金钩钓", 16),
    ];

    public static string NameOf(int huType) => IsKnown(huType) ? _types[huType].Name : string.Empty;

    public static int PointsOf(int huType) => IsKnown(huType) ? _types[huType].Points : 0;

    private static bool IsKnown(int huType) => huType > 0 && huType < _types.Length;
}
