using System.Runtime.Intrinsics;

namespace Frame.Game.Lobby;

/// <summary>
/// Decides whether the tiles in a hand, with the declared melds, form a winning hand, classifies the
/// win into a hand type, and lists the discards that leave the hand waiting. The analysis is free of
/// the engine, so the game server and the benchmarks use it directly; only the client's deferred
/// entry (<c>GameHuLogicFiber.AnalyseTingCard</c>) starts a fiber. An instance is used by one thread at a time; every call borrows its count
/// arrays and intermediate results and returns them before it ends, except the set search, which
/// keeps its own.
/// </summary>
public sealed partial class GameHuLogic : HuLogicBase
{
    /// <summary>Count arrays prepared at construction.</summary>
    public const int InitialCardArrays = 400;

    public bool AddXLHuLogic;
    public readonly TagTingCard m_tingCard = new();
    public readonly HP_Result m_result = new();
    private readonly Queue<int[]> _cardList = new(InitialCardArrays);
    private readonly SetSearchBound _searchBound;

    public GameHuLogic(int maxCardIndex)
        : base(maxCardIndex)
    {
        HuResultPool.CreatePool();
        InitCardArray();
        _drawFilter = new TingDrawFilter(MSG_MJ_MAX_INDEX);
        _searchBound = new SetSearchBound(MSG_MJ_MAX_INDEX);
        _searchNatural = new int[MSG_MJ_MAX_INDEX];
        _searchRemaining = new int[MSG_MJ_MAX_INDEX];
        _searchUsed = new int[MSG_MJ_MAX_INDEX];
    }

    /// <summary>Hand types of the base rules.</summary>
    public static class ZJMJ_PX
    {
        public const int MSG_ZJ_FT_PING = 1;
        public const int MSG_ZJ_FT_DUI_DUI = 2;
        public const int MSG_ZJ_FT_QI_DUI = 3;
        public const int MSG_ZJ_FT_QING_YI_SE = 4;
        public const int MSG_ZJ_FT_DD = 5;
        public const int MSG_ZJ_FT_QING_DUI = 6;
        public const int MSG_ZJ_FT_LONG_QI_DUI = 7;
        public const int MSG_ZJ_FT_QING_QI_DUI = 8;
        public const int MSG_ZJ_FT_QING_LONG_QI_DUI = 9;
        public const int MSG_ZJ_FT_QING_DD = 10;
    }

    /// <summary>Hand types that only <see cref="AddXLHuLogic"/> enables.</summary>
    public static class XLMJ_PX
    {
        public const int MSG_XL_FT_DAI19 = 11;
        public const int MSG_XL_FT_QING_DAI19 = 12;
        public const int MSG_XL_FT_JIANG_JGD = 13;
    }

    /// <summary>Count arrays waiting in the queue.</summary>
    public int IdleCardArrays => _cardList.Count;

    /// <summary>Analyses the hand into <see cref="m_result"/>.</summary>
    /// <returns>The hand type, 0 when the tiles do not win.</returns>
    public int IsCanHP(int JCard, int[] cardIndex, TagWeaveItem[]? dwWeaveItemArray)
    {
        IsCanHP(JCard, cardIndex, dwWeaveItemArray, m_result);
        return m_result.byHuType;
    }

    /// <summary>
    /// Analyses the hand counts <paramref name="cardIndex"/> (at least <see cref="HuLogicBase.MSG_MJ_MAX_INDEX"/>
    /// entries) with the wildcard code <paramref name="JCard"/> (0 for none) and the declared melds, and
    /// fills <paramref name="hpResult"/>, its hand type included.
    /// </summary>
    /// <returns>True when the tiles win.</returns>
    public bool IsCanHP(int JCard, int[] cardIndex, TagWeaveItem[]? dwWeaveItemArray, HP_Result hpResult)
    {
        ArgumentNullException.ThrowIfNull(hpResult);
        hpResult.Clear();
        return Classify(AnalyseHuCard(JCard, cardIndex, hpResult), cardIndex, dwWeaveItemArray, hpResult);
    }

    /// <summary>
    /// Completes a win test whose standard-hand test gave <paramref name="standard"/>: the pairs patterns
    /// and the hand type.
    /// </summary>
    /// <returns>True when the tiles win.</returns>
    private bool Classify(bool standard, int[] cardIndex, TagWeaveItem[]? dwWeaveItemArray, HP_Result hpResult)
    {
        AnalyseQiDui(cardIndex, out int pairs, out int fours);

        // Seven pairs with kinds of four counting as two: (5, 1), (3, 2) or (1, 3). Tested by arithmetic,
        // since a switch on the counts of random hands mispredicts.
        bool longPairs = fours >= 1 & pairs + (2 * fours) == 7;
        bool sevenPairs = pairs == 7;

        // Without a decomposition or a pairs pattern no type applies, whatever the colors and melds.
        hpResult.byHuType = standard || sevenPairs || longPairs
            ? HandType(standard, sevenPairs, longPairs, cardIndex, dwWeaveItemArray, hpResult)
            : 0;
        return hpResult.byHuType > 0;
    }

    /// <summary>Counts the kinds held exactly twice and exactly four times; wildcards count as their own kind.</summary>
    public void AnalyseQiDui(int[] cardIndex, out int iQiNum, out int iLongNum)
    {
        CheckCountArray(cardIndex);
        ReadOnlySpan<int> counts = cardIndex.AsSpan(0, MSG_MJ_MAX_INDEX);

        // Eight kinds at a time: an equal lane reads as -1, so subtracting the comparison counts it.
        Vector256<int> twos = Vector256<int>.Zero;
        Vector256<int> fours = Vector256<int>.Zero;
        int index = 0;
        for (; index + Vector256<int>.Count <= counts.Length; index += Vector256<int>.Count)
        {
            var lanes = Vector256.Create(counts.Slice(index, Vector256<int>.Count));
            twos -= Vector256.Equals(lanes, Vector256.Create(2));
            fours -= Vector256.Equals(lanes, Vector256.Create(4));
        }

        iQiNum = Vector256.Sum(twos);
        iLongNum = Vector256.Sum(fours);
        for (; index < counts.Length; index++)
        {
            iQiNum += counts[index] == 2 ? 1 : 0;
            iLongNum += counts[index] == 4 ? 1 : 0;
        }
    }

    /// <summary>True when every set found is a triplet.</summary>
    public static bool AnalysePengPengHu(HP_Result result)
    {
        ArgumentNullException.ThrowIfNull(result);
        for (int set = 0; set < result.byComCount; set++)
        {
            if (result.byCardData[set][0] is not (0 or HP_Result.TripletSet))
            {
                return false;
            }
        }

        return true;
    }

    public int GetHandNum(int[] cardIndex)
    {
        CheckCountArray(cardIndex);
        int total = 0;
        for (int index = 0; index < MSG_MJ_MAX_INDEX; index++)
        {
            total += cardIndex[index];
        }

        return total;
    }

    /// <summary>
    /// <see cref="XLMJ_PX.MSG_XL_FT_JIANG_JGD"/> when every tile is a 2, 5 or 8 of a suit, otherwise
    /// <see cref="ZJMJ_PX.MSG_ZJ_FT_DD"/>.
    /// </summary>
    public static int IsJJGD(int[] dwTotalCardIndex)
    {
        ArgumentNullException.ThrowIfNull(dwTotalCardIndex);
        for (int index = 0; index < dwTotalCardIndex.Length; index++)
        {
            bool twoFiveEight = index < 27 && index % 3 == 1;
            if (dwTotalCardIndex[index] != 0 && !twoFiveEight)
            {
                return ZJMJ_PX.MSG_ZJ_FT_DD;
            }
        }

        return XLMJ_PX.MSG_XL_FT_JIANG_JGD;
    }

    /// <summary>Terminal test on a tile index plus 1.</summary>
    public bool Is19(int iCardIndex) =>
        iCardIndex >= 1 && iCardIndex <= MSG_MJ_MAX_INDEX && iCardIndex % 9 is 0 or 1;

    /// <summary>
    /// True when every meld (its codes at positions 1 to 3), the pair and every set found hold a terminal.
    /// A meld list shorter than four entries is read only as far as it goes.
    /// </summary>
    public bool IsDai19(HP_Result real_hu_result, TagWeaveItem[]? dwWeaveItemArray)
    {
        ArgumentNullException.ThrowIfNull(real_hu_result);
        foreach (TagWeaveItem? weave in dwWeaveItemArray ?? [])
        {
            if (weave?.byCardDatas is { } codes && !MeldHasTerminal(codes))
            {
                return false;
            }
        }

        if (!Is19(real_hu_result.byJCardData[0] + 1))
        {
            return false;
        }

        for (int set = 0; set < real_hu_result.byComCount; set++)
        {
            int[] row = real_hu_result.byCardData[set];
            if (!Is19(row[1] + 1) && !Is19(row[2] + 1) && !Is19(row[3] + 1))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when <paramref name="byCardNum"/> more tiles of a kind may still be placed.</summary>
    public bool IsCanTHCard(int byCardIndex, int byCardNum, int[] byExistCardIndex) =>
        byCardIndex >= 0 && byCardIndex < MSG_MJ_MAX_INDEX
        && MSG_MJ_MAX_NUM - byExistCardIndex[byCardIndex] >= byCardNum;

    /// <summary>A zeroed count array of <see cref="HuLogicBase.MSG_MJ_MAX_INDEX"/> entries, new when the queue is empty.</summary>
    public int[] PopCardArray()
    {
        if (!_cardList.TryDequeue(out int[]? data))
        {
            return new int[MSG_MJ_MAX_INDEX];
        }

        Array.Clear(data);
        return data;
    }

    /// <summary>Returns a count array to the queue, which keeps every array it is given.</summary>
    public void DropCardArray(int[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length != MSG_MJ_MAX_INDEX)
        {
            throw new ArgumentException($"A count array has {MSG_MJ_MAX_INDEX} entries.", nameof(data));
        }

        _cardList.Enqueue(data);
    }

    private void InitCardArray()
    {
        for (int i = 0; i < InitialCardArrays; i++)
        {
            _cardList.Enqueue(new int[MSG_MJ_MAX_INDEX]);
        }
    }

    private int HandType(bool standard, bool sevenPairs, bool longPairs, int[] cardIndex, TagWeaveItem[]? melds, HP_Result result)
    {
        // Without melds the hand's own counts are all the tiles.
        int[]? withMelds = melds is null or [] && cardIndex.Length == MSG_MJ_MAX_INDEX ? null : PopCardArray();
        int[] all = withMelds ?? cardIndex;
        try
        {
            if (withMelds is not null)
            {
                GetAllCard(cardIndex, melds, withMelds);
            }

            bool allTriplets = standard && AnalysePengPengHu(result);
            bool pairAlone = allTriplets && GetHandNum(cardIndex) == 2;
            bool terminals = AddXLHuLogic && standard && IsDai19(result, melds);
            if (GetColorNum(all) == 1)
            {
                return longPairs ? ZJMJ_PX.MSG_ZJ_FT_QING_LONG_QI_DUI
                    : sevenPairs ? ZJMJ_PX.MSG_ZJ_FT_QING_QI_DUI
                    : allTriplets ? (pairAlone ? ZJMJ_PX.MSG_ZJ_FT_QING_DD : ZJMJ_PX.MSG_ZJ_FT_QING_DUI)
                    : terminals ? XLMJ_PX.MSG_XL_FT_QING_DAI19
                    : ZJMJ_PX.MSG_ZJ_FT_QING_YI_SE;
            }

            return longPairs ? ZJMJ_PX.MSG_ZJ_FT_LONG_QI_DUI
                : sevenPairs ? ZJMJ_PX.MSG_ZJ_FT_QI_DUI
                : allTriplets && pairAlone ? (AddXLHuLogic ? IsJJGD(all) : ZJMJ_PX.MSG_ZJ_FT_DD)
                : allTriplets ? ZJMJ_PX.MSG_ZJ_FT_DUI_DUI
                : terminals ? XLMJ_PX.MSG_XL_FT_DAI19
                : ZJMJ_PX.MSG_ZJ_FT_PING;
        }
        finally
        {
            if (withMelds is not null)
            {
                DropCardArray(withMelds);
            }
        }
    }

    private bool MeldHasTerminal(List<int> codes)
    {
        for (int position = 1; position <= 3 && position < codes.Count; position++)
        {
            if (Is19(SwitchToCardIndex(codes[position]) + 1))
            {
                return true;
            }
        }

        return false;
    }

    private void CheckCountArray(int[] counts)
    {
        ArgumentNullException.ThrowIfNull(counts);
        if (counts.Length < MSG_MJ_MAX_INDEX)
        {
            throw new ArgumentException($"A count array has at least {MSG_MJ_MAX_INDEX} entries.", nameof(counts));
        }
    }
}
