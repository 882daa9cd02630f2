namespace Frame.Game.Lobby;

/// <summary>
/// The tile model shared by the hand analysis: a tile code is one byte (color in bits 4-7, value in
/// bits 0-3, higher bits ignored); a tile index is value - 1 + 9 * color and addresses the count
/// arrays of <see cref="MSG_MJ_MAX_INDEX"/> entries.
/// </summary>
public class HuLogicBase
{
    /// <summary>Largest <see cref="MSG_MJ_MAX_INDEX"/> accepted; far above the 44 that color 4 needs.</summary>
    public const int MaxSupportedIndex = 256;

    public readonly int MSG_MJ_MAX_WEAVE = 4;
    public readonly int MSG_MJ_MAX_INDEX;
    public readonly int MSG_MJ_MAX_COUNT = 14;
    public readonly int MSG_MJ_MAX_NUM = 4;
    public readonly int MASK_COLOR = 0xF0;
    public readonly int MASK_VALUE = 0x0F;
    public readonly int KZ_CARD_NUM = 3;

    /// <param name="maxCardIndex">Length of every count array: at least 34 to count honour tiles, 44 for color 4.</param>
    public HuLogicBase(int maxCardIndex)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxCardIndex, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxCardIndex, MaxSupportedIndex);
        MSG_MJ_MAX_INDEX = maxCardIndex;
    }

    /// <summary>Index of a code without a validity test; 0 for codes that are 0 or negative.</summary>
    public int SwitchToCardIndex(int byCardData) =>
        byCardData <= 0 ? 0 : (byCardData & MASK_VALUE) - 1 + (9 * GetCardColor(byCardData));

    public static int SwitchToCardData(int byCardIndex) => ((byCardIndex % 9) + 1) | ((byCardIndex / 9) << 4);

    public bool IsValidCard(int byCardData)
    {
        if (byCardData < 0)
        {
            return false;
        }

        int value = byCardData & MASK_VALUE;
        return GetCardColor(byCardData) switch
        {
            0 or 1 or 2 => value is >= 1 and <= 9,
            3 => value is >= 1 and <= 7,
            4 => value is >= 1 and <= 8,
            _ => false,
        };
    }

    public int GetCardColor(int cbCardData) => (cbCardData & MASK_COLOR) >> 4;

    /// <summary>
    /// Adds 1 in <paramref name="byCardIndex"/> (sized and zeroed by the caller) for every valid code whose
    /// index the array holds; other codes are skipped.
    /// </summary>
    /// <returns>The number of codes counted.</returns>
    public int SwitchToCardIndex(int[] byCardData, int[] byCardIndex)
    {
        ArgumentNullException.ThrowIfNull(byCardData);
        ArgumentNullException.ThrowIfNull(byCardIndex);
        int counted = 0;
        foreach (int code in byCardData)
        {
            if (!IsValidCard(code))
            {
                continue;
            }

            int index = SwitchToCardIndex(code);
            if (index < byCardIndex.Length)
            {
                byCardIndex[index]++;
                counted++;
            }
        }

        return counted;
    }

    /// <summary>Lists the codes of a count array, each index in increasing order repeated by its count.</summary>
    /// <returns>The length of the new list.</returns>
    public static int SwitchToCardData(IReadOnlyList<int> byCardIndex, out List<int> byCardData)
    {
        ArgumentNullException.ThrowIfNull(byCardIndex);
        byCardData = [];
        for (int index = 0; index < byCardIndex.Count; index++)
        {
            for (int copy = 0; copy < byCardIndex[index]; copy++)
            {
                byCardData.Add(SwitchToCardData(index));
            }
        }

        return byCardData.Count;
    }

    public static int GetCardCount(IReadOnlyList<int> byCardIndex)
    {
        ArgumentNullException.ThrowIfNull(byCardIndex);
        int total = 0;
        for (int index = 0; index < byCardIndex.Count; index++)
        {
            total += byCardIndex[index];
        }

        return total;
    }

    /// <summary>Number of color changes along the nonzero counts, the first one included: the colors (runs of nine indices) holding a nonzero count.</summary>
    public static int GetColorNum(int[] byCardIndex)
    {
        ArgumentNullException.ThrowIfNull(byCardIndex);
        const int ColorSize = 9;
        int colors = 0;
        for (int first = 0; first < byCardIndex.Length; first += ColorSize)
        {
            colors += byCardIndex.AsSpan(first, Math.Min(ColorSize, byCardIndex.Length - first)).ContainsAnyExcept(0) ? 1 : 0;
        }

        return colors;
    }

    /// <summary>
    /// Copies the hand counts into <paramref name="byAllCard"/> and adds every nonzero tile code of every
    /// meld. Codes whose index falls outside <paramref name="byAllCard"/> are not counted.
    /// </summary>
    public void GetAllCard(int[] byCardIndex, TagWeaveItem[]? byWeaveItemArray, int[] byAllCard)
    {
        ArgumentNullException.ThrowIfNull(byCardIndex);
        ArgumentNullException.ThrowIfNull(byAllCard);
        int copied = Math.Min(byCardIndex.Length, byAllCard.Length);
        Array.Copy(byCardIndex, byAllCard, copied);
        Array.Clear(byAllCard, copied, byAllCard.Length - copied);
        if (byWeaveItemArray is null)
        {
            return;
        }

        foreach (TagWeaveItem? weave in byWeaveItemArray)
        {
            if (weave?.byCardDatas is not { } codes)
            {
                continue;
            }

            foreach (int code in codes)
            {
                int index = SwitchToCardIndex(code);
                if (code != 0 && index >= 0 && index < byAllCard.Length)
                {
                    byAllCard[index]++;
                }
            }
        }
    }
}
