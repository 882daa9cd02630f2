namespace ArtSynth.Tiles;

/// <summary>
/// One of the 34 kinds of tile, in the numbering of the hand analysis: the tile index is
/// value - 1 + 9 * colour, the one-byte tile code is value | colour &lt;&lt; 4. The face sprite is named
/// after the code in two lower-case hex digits ("tile_01" is one of characters, "tile_37" the
/// white dragon), so a script finds it with string.format("tile_%02x", code).
/// </summary>
internal readonly record struct TileKind(Suit Suit, int Value)
{
    public const int Count = 34;

    private const int SuitValues = 9;
    private const int HonourValues = 7;

    public static IReadOnlyList<TileKind> All { get; } = [.. Enumerable.Range(0, Count).Select(FromIndex)];

    public int Index => ((int)Suit * SuitValues) + Value - 1;

    public int Code => Value | ((int)Suit << 4);

    public string SpriteName => FaceSpriteName(Code);

    public static string FaceSpriteName(int code) => $"tile_{code:x2}";

    public static TileKind FromIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return new TileKind((Suit)(index / SuitValues), (index % SuitValues) + 1);
    }

    /// <summary>The kind of a tile code (bits above 7 ignored), or null for a code that names no kind of the 34.</summary>
    public static TileKind? FromCode(int code)
    {
        var suit = (code & 0xF0) >> 4;
        var value = code & 0x0F;
        var values = suit == (int)Suit.Honours ? HonourValues : SuitValues;
        return suit <= (int)Suit.Honours && value >= 1 && value <= values ? new TileKind((Suit)suit, value) : null;
    }
}
