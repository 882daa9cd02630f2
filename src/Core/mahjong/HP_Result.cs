namespace Frame.Game.Lobby;

/// <summary>
/// One result of the winning-hand analysis: the sets found (each [set type, index, index, index], set
/// types 4 = triplet and 1, 2, 3 = sequence found from its first, middle or last tile), the pair, and the
/// hand type (0 when the tiles do not win). A position a wildcard fills holds the wildcard's index.
/// Rows at or beyond <see cref="byComCount"/> are all 0.
/// </summary>
public sealed class HP_Result
{
    /// <summary>Most sets a result holds, which limits the analysis to hands of 14 tiles.</summary>
    public const int MaxSets = 4;

    public const int TripletSet = 4;

    public int byComCount;
    public readonly int[][] byCardData = [new int[4], new int[4], new int[4], new int[4]];
    public readonly int[] byJCardData = new int[2];
    public int byHuType;

    public void Clear()
    {
        byComCount = 0;
        foreach (int[] row in byCardData)
        {
            ClearRow(row);
        }

        byJCardData[0] = 0;
        byJCardData[1] = 0;
        byHuType = 0;
    }

    public void CopyFrom(HP_Result copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        byComCount = copy.byComCount;
        for (int row = 0; row < MaxSets; row++)
        {
            CopyRow(copy.byCardData[row], byCardData[row]);
        }

        byJCardData[0] = copy.byJCardData[0];
        byJCardData[1] = copy.byJCardData[1];
        byHuType = copy.byHuType;
    }

    internal void SetPair(int first, int second)
    {
        byJCardData[0] = first;
        byJCardData[1] = second;
    }

    /// <summary>Appends a set; the caller has checked that fewer than <see cref="MaxSets"/> are held.</summary>
    internal void PushSet(int setType, int first, int second, int third)
    {
        int[] row = byCardData[byComCount++];
        row[0] = setType;
        row[1] = first;
        row[2] = second;
        row[3] = third;
    }

    /// <summary>Takes back the last set appended, leaving its row zeroed.</summary>
    internal void PopSet() => ClearRow(byCardData[--byComCount]);

    // Written out, like the clearing below: a row is too short for a block copy to pay.
    private static void CopyRow(int[] from, int[] to)
    {
        to[3] = from[3];
        to[2] = from[2];
        to[1] = from[1];
        to[0] = from[0];
    }

    // Written out: the analysis clears results on every win test, and a call per row costs more than the stores.
    private static void ClearRow(int[] row)
    {
        row[3] = 0; // the highest first, so one bounds check covers the row
        row[2] = 0;
        row[1] = 0;
        row[0] = 0;
    }
}
