using Frame.Game.Lobby;

namespace Server.Game;

/// <summary>
/// The 34 kinds of the 136-tile set as the mahjong analysis counts them: kind = tile index
/// (three suits of nine, then seven honours), converted to and from tile codes by <see cref="HuLogicBase"/>.
/// </summary>
public static class Tiles
{
    public const int KindCount = 34;
    public const int CopiesPerKind = 4;
    public const int WallSize = KindCount * CopiesPerKind;

    /// <summary>Immutable after construction, so one instance serves every thread.</summary>
    private static readonly HuLogicBase _model = new(KindCount);

    public static int CodeOf(int kind) => HuLogicBase.SwitchToCardData(kind);

    /// <summary>
    /// The kind of a tile code of the 136-tile set; false for anything else. The analysis reads only
    /// a code's low byte, so a code is taken only when it is exactly the code of its kind.
    /// </summary>
    public static bool TryKindOf(int code, out int kind)
    {
        kind = _model.IsValidCard(code) ? _model.SwitchToCardIndex(code) : -1;
        if (kind is < 0 or >= KindCount || CodeOf(kind) != code)
        {
            kind = -1;
            return false;
        }
        return true;
    }

    /// <summary>Every tile of the set once, shuffled: the draw order of a round.</summary>
    public static int[] ShuffledWall(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var wall = new int[WallSize];
        for (var i = 0; i < wall.Length; i++)
        {
            wall[i] = i / CopiesPerKind;
        }
        random.Shuffle(wall);
        return wall;
    }

    /// <summary>Codes of a count array, each kind in increasing order repeated by its count.</summary>
    public static int[] CodesOf(ReadOnlySpan<int> counts)
    {
        var codes = new List<int>(14);
        for (var kind = 0; kind < counts.Length; kind++)
        {
            for (var copy = 0; copy < counts[kind]; copy++)
            {
                codes.Add(CodeOf(kind));
            }
        }
        return [.. codes];
    }
}
