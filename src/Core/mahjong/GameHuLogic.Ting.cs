using System.Collections;

namespace Frame.Game.Lobby;

/// <summary>The waiting-tile analysis: for each discard, every draw that would then win.</summary>
/// <remarks>
/// The entries of <see cref="m_tingCard"/> are reused by the next analysis, and the result text is
/// written once from the finished table, so an analysis in steady state allocates only its text.
/// </remarks>
public sealed partial class GameHuLogic
{
    private readonly Stack<TagTingHuCard> _idleEntries = new();
    private readonly Stack<TingHuData> _idleWins = new();
    private readonly TingCardJson _json = new();
    private readonly TingDrawFilter _drawFilter;

    /// <summary>The wildcards of the last draw tried when the filter rejected it, or -1 when the win test ran on it.</summary>
    private int _rejectedWildcards = -1;

    /// <summary>
    /// The win test of the whole hand (a discard drawn back), which every discard meets again: its result
    /// in <see cref="_wholeHandResult"/> once <see cref="_wholeHandTested"/>.
    /// </summary>
    private readonly HP_Result _wholeHandResult = new();
    private bool _wholeHandTested;
    private bool _wholeHandWins;

    /// <summary>
    /// Tries every discard of the hand <paramref name="byCardData"/> (codes, normally the 3n + 2 tiles after
    /// a draw) against every drawn kind, and lists the wins in <see cref="m_tingCard"/>, counting the copies
    /// of each winning kind among the unseen codes <paramref name="byRepertoryCardData"/>. Codes that are
    /// not tiles are ignored. <paramref name="strTingCard"/> receives the table as JSON, or the empty text
    /// when no discard leaves the hand waiting.
    /// </summary>
    /// <returns>True when at least one discard leaves the hand waiting.</returns>
    public bool IsTingCard(
        int byJCard,
        int[] byCardData,
        int[] byRepertoryCardData,
        TagWeaveItem[]? byWeaveItemArray,
        out string strTingCard)
    {
        int[] hand = PopCardArray();
        int[] unseen = PopCardArray();
        int[] trial = PopCardArray();
        try
        {
            SwitchToCardIndex(byCardData, hand);
            SwitchToCardIndex(byRepertoryCardData, unseen);
            ClearTable();
            int wildIndex = SwitchToCardIndex(byJCard);
            _rejectedWildcards = -1;
            _wholeHandTested = false;
            _drawFilter.Begin(hand, byJCard != 0 && wildIndex >= 0 && wildIndex < MSG_MJ_MAX_INDEX ? wildIndex : -1);
            bool found = false;
            for (int discard = 0; discard < MSG_MJ_MAX_INDEX; discard++)
            {
                if (hand[discard] <= 0)
                {
                    continue;
                }

                bool discardWins = TryDraws(byJCard, discard, hand, unseen, trial, byWeaveItemArray);
                found |= discardWins;
                if (discardWins && m_tingCard.data.Count >= MSG_MJ_MAX_COUNT)
                {
                    break;
                }
            }

            if (_rejectedWildcards >= 0)
            {
                LeaveRejectedResult(wildIndex);
            }

            strTingCard = found ? _json.Write(m_tingCard) : string.Empty;
            return found;
        }
        finally
        {
            DropCardArray(hand);
            DropCardArray(unseen);
            DropCardArray(trial);
        }
    }

    /// <summary>
    /// The deferred form of <see cref="IsTingCard"/> as a step sequence for the frame loop: it waits one
    /// frame, analyses, then hands the result and the text to <paramref name="callBack"/>. The argument
    /// arrays are read when it runs, so the caller leaves them unchanged until then.
    /// <paramref name="delay"/> is accepted for the scripts' calling convention; the wait is always one frame.
    /// </summary>
    public IEnumerator AnalyseTing(
        float delay,
        int byJCard,
        int[] byCardData,
        int[] byRepertoryCardData,
        TagWeaveItem[]? byWeaveItemArray,
        Action<bool, string>? callBack)
    {
        _ = delay;
        yield return null;
        bool waiting = IsTingCard(byJCard, byCardData, byRepertoryCardData, byWeaveItemArray, out string text);
        callBack?.Invoke(waiting, text);
    }

    /// <summary>
    /// Every draw after one discard; a kind held four times is never drawn. Draws that the filter proves
    /// losing skip the win test.
    /// </summary>
    /// <returns>True when some draw wins.</returns>
    private bool TryDraws(int byJCard, int discard, int[] hand, int[] unseen, int[] trial, TagWeaveItem[]? melds)
    {
        TagTingHuCard? entry = null;
        Array.Copy(hand, trial, MSG_MJ_MAX_INDEX);
        trial[discard]--;
        _drawFilter.Discard(discard);
        for (int draw = 0; draw < MSG_MJ_MAX_INDEX; draw++)
        {
            if (hand[draw] == MSG_MJ_MAX_NUM)
            {
                continue;
            }

            if (_drawFilter.Rejects(draw))
            {
                _rejectedWildcards = _drawFilter.WildcardsAfter(draw);
                continue;
            }

            _rejectedWildcards = -1;
            bool drawWins = draw == discard
                ? TestWholeHand(byJCard, hand, melds)
                : TestDraw(byJCard, draw, trial, melds);
            if (drawWins)
            {
                entry ??= EntryOf(SwitchToCardData(discard));
                AddWin(entry, SwitchToCardData(draw), unseen[draw]);
            }

            if (m_tingCard.data.Count >= MSG_MJ_MAX_INDEX + 1)
            {
                break;
            }
        }

        return entry is not null;
    }

    /// <summary>
    /// The win test of the hand after a discard and a draw of <paramref name="draw"/> into <see cref="m_result"/>.
    /// When the filter judged the draw, its verdict on the standard hand and its group keys stand in for
    /// the win test's own rejection and for pricing the search bound.
    /// </summary>
    private bool TestDraw(int byJCard, int draw, int[] trial, TagWeaveItem[]? melds)
    {
        trial[draw]++;
        m_result.Clear();
        bool wins;
        if (_drawFilter.Enabled)
        {
            bool standard = false;
            if (_drawFilter.StandardPossible)
            {
                _drawFilter.PriceBound(draw, _searchBound);
                standard = SearchPriced(byJCard, trial, m_result);
            }
            else
            {
                LeaveFailedSearch(SwitchToCardIndex(byJCard), _drawFilter.WildcardsAfter(draw), m_result);
            }

            wins = Classify(standard, trial, melds, m_result);
        }
        else
        {
            wins = IsCanHP(byJCard, trial, melds, m_result);
        }

        trial[draw]--;
        return wins;
    }

    /// <summary>The win test of the whole hand into <see cref="m_result"/>, run once per analysis.</summary>
    private bool TestWholeHand(int byJCard, int[] hand, TagWeaveItem[]? melds)
    {
        if (_wholeHandTested)
        {
            m_result.CopyFrom(_wholeHandResult);
            return _wholeHandWins;
        }

        m_result.Clear();
        _wholeHandWins = IsCanHP(byJCard, hand, melds, m_result);
        _wholeHandResult.CopyFrom(m_result);
        _wholeHandTested = true;
        return _wholeHandWins;
    }

    /// <summary>What the win test leaves in <see cref="m_result"/> when it rejects a hand without searching.</summary>
    private void LeaveRejectedResult(int wildIndex)
    {
        m_result.Clear();
        LeaveFailedSearch(wildIndex, _rejectedWildcards, m_result);
    }

    /// <summary>Empties the table; its entries go back to be filled by the next analysis.</summary>
    private void ClearTable()
    {
        foreach (TagTingHuCard entry in m_tingCard.data.Values)
        {
            foreach (TingHuData win in entry.byHuCards)
            {
                _idleWins.Push(win);
            }

            entry.byHuCards.Clear();
            entry.bHuType = false;
            _idleEntries.Push(entry);
        }

        m_tingCard.data.Clear();
    }

    /// <summary>The table's entry of a discard, taken from the idle ones and added when the discard first wins.</summary>
    private TagTingHuCard EntryOf(int discardCode)
    {
        if (!m_tingCard.data.TryGetValue(discardCode, out TagTingHuCard? entry))
        {
            entry = _idleEntries.TryPop(out TagTingHuCard? idle) ? idle : new TagTingHuCard();
            m_tingCard.data.Add(discardCode, entry);
        }

        return entry;
    }

    private void AddWin(TagTingHuCard entry, int drawCode, int remain)
    {
        entry.bHuType = false;
        TingHuData win = _idleWins.TryPop(out TingHuData? idleWin) ? idleWin : new TingHuData();
        win.card = drawCode;
        win.remain = remain;
        win.huResult.CopyFrom(m_result);
        entry.AddHuCard(win);
        if (m_tingCard.data.Count == MSG_MJ_MAX_INDEX)
        {
            entry.bHuType = true;
        }
    }
}
