using System.Runtime.CompilerServices;

namespace Frame.Game.Lobby;

/// <summary>
/// The standard-hand test: a depth-first search with a fixed order of attempts, whose first
/// decomposition decides the hand type. The order is part of the rules and must not change.
/// </summary>
public sealed partial class GameHuLogic
{
    /// <summary>Count classes tried for the pair, in order; a single tile pairs with a wildcard.</summary>
    private static readonly int[] _pairClasses = [2, 3, 4, 1];

    /// <summary>The same with exactly one wildcard, which prefers pairing it with a single tile.</summary>
    private static readonly int[] _pairClassesOneWildcard = [2, 1, 3, 4];

    /// <summary>The search's own count arrays and candidate result: a search never runs inside another.</summary>
    private readonly int[] _searchNatural;
    private readonly int[] _searchRemaining;
    private readonly int[] _searchUsed;
    private readonly HP_Result _searchCandidate = new();

    /// <summary>What a run adds to its suit's key, in place values of its lowest tile (1 + 5 + 25).</summary>
    private const int RunKeyFactor = 31;

    private static readonly RunShape _runFromFirst = new(1, 0, 1, 2);
    private static readonly RunShape _runFromMiddle = new(2, 1, -1, 1);
    private static readonly RunShape _runFromLast = new(3, 2, -1, -2);

    /// <summary>
    /// Tests for a standard hand: one pair plus sets, the copies of the wildcard <paramref name="byJCard"/>
    /// (0 for none) standing in for any tile. On success <paramref name="result"/> holds the sets and the
    /// pair of the first decomposition found; on failure it holds the wildcard pair when there are two or
    /// more wildcards, and is otherwise untouched.
    /// </summary>
    public bool AnalyseHuCard(int byJCard, int[] byCardIndex, HP_Result result) =>
        Analyse(byJCard, byCardIndex, result, filtered: true);

    /// <summary>The same test without the fast rejection in front of the search.</summary>
    internal bool SearchHuCard(int byJCard, int[] byCardIndex, HP_Result result) =>
        Analyse(byJCard, byCardIndex, result, filtered: false);

    private bool Analyse(int byJCard, int[] byCardIndex, HP_Result result, bool filtered)
    {
        CheckCountArray(byCardIndex);
        ArgumentNullException.ThrowIfNull(result);
        int wildcards = Wildcards(byJCard, byCardIndex, out int wildIndex, out int takenOut);
        if (filtered
            && StandardHandFilter.CannotWin(byCardIndex.AsSpan(0, MSG_MJ_MAX_INDEX), takenOut, wildcards))
        {
            LeaveFailedSearch(wildIndex, wildcards, result);
            return false;
        }

        return Search(byCardIndex, takenOut, wildIndex, wildcards, result, filtered ? BoundSetup.FromCounts : BoundSetup.Off);
    }

    /// <summary>
    /// The standard-hand test of counts that the caller has proved past the fast rejection and whose
    /// natural tiles it has priced into the search bound (<see cref="SetSearchBound.BeginWithKeys"/>).
    /// </summary>
    private bool SearchPriced(int byJCard, int[] byCardIndex, HP_Result result)
    {
        int wildcards = Wildcards(byJCard, byCardIndex, out int wildIndex, out int takenOut);
        return Search(byCardIndex, takenOut, wildIndex, wildcards, result, BoundSetup.Given);
    }

    /// <summary>The wildcards held: <paramref name="takenOut"/> is their index when the code is a tile, otherwise -1.</summary>
    private int Wildcards(int byJCard, int[] byCardIndex, out int wildIndex, out int takenOut)
    {
        wildIndex = SwitchToCardIndex(byJCard);
        bool hasWildcard = byJCard != 0 && wildIndex >= 0 && wildIndex < MSG_MJ_MAX_INDEX;
        takenOut = hasWildcard ? wildIndex : -1;
        return hasWildcard ? byCardIndex[wildIndex] : 0;
    }

    /// <summary>What the search leaves behind when it fails.</summary>
    private static void LeaveFailedSearch(int wildIndex, int wildcards, HP_Result result)
    {
        if (wildcards >= 2)
        {
            result.SetPair(wildIndex, wildIndex);
        }
    }

    /// <summary>The search proper, kept out of line from the rejection path.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Search(int[] byCardIndex, int takenOut, int wildIndex, int wildcards, HP_Result result, BoundSetup bound)
    {
        int[] natural = _searchNatural;
        Array.Copy(byCardIndex, natural, MSG_MJ_MAX_INDEX);
        if (takenOut >= 0)
        {
            natural[takenOut] = 0;
        }

        switch (bound)
        {
            case BoundSetup.FromCounts:
                _searchBound.Begin(natural);
                break;
            case BoundSetup.Off:
                _searchBound.Disable();
                break;
            default:
                break;
        }

        return (wildcards >= 2 && TryWildcardPair(wildIndex, wildcards, natural, result))
            || TryPairCandidates(wildIndex, wildcards, natural, result);
    }

    /// <summary>Two wildcards as the pair; any wildcards the sets leave over are accepted.</summary>
    private bool TryWildcardPair(int wildIndex, int wildcards, int[] natural, HP_Result result)
    {
        result.SetPair(wildIndex, wildIndex);
        Array.Copy(natural, _searchRemaining, MSG_MJ_MAX_INDEX);
        Array.Clear(_searchUsed);
        int budget = wildcards - 2;
        _searchBound.StartPair(wildIndex, 0);
        return AnalyseSKCard(wildIndex, ref budget, 0, _searchRemaining, _searchUsed, result);
    }

    /// <summary>
    /// Each natural kind as the pair, by count class; the sets must use up every wildcard. Candidates
    /// that the search bound rules out are skipped.
    /// </summary>
    private bool TryPairCandidates(int wildIndex, int wildcards, int[] natural, HP_Result result)
    {
        int[] remaining = _searchRemaining;
        int[] used = _searchUsed;
        HP_Result trial = _searchCandidate;
        foreach (int countClass in wildcards == 1 ? _pairClassesOneWildcard : _pairClasses)
        {
            if (countClass == 1 && wildcards <= 0)
            {
                continue;
            }

            int taken = countClass >= 2 ? 2 : 1;
            for (int index = NextOfCount(natural, countClass, 0); index >= 0; index = NextOfCount(natural, countClass, index + 1))
            {
                if (_searchBound.RulesOut(index, taken, wildcards + taken - 2))
                {
                    continue;
                }

                Array.Copy(natural, remaining, MSG_MJ_MAX_INDEX);
                Array.Clear(used);
                trial.Clear();
                int budget = wildcards;
                if (countClass >= 2)
                {
                    remaining[index] -= 2;
                    used[index] = 2;
                    trial.SetPair(index, index);
                }
                else
                {
                    remaining[index] = 0;
                    used[index] = 1;
                    budget--;
                    trial.SetPair(index, wildIndex);
                }

                _searchBound.StartPair(index, taken);
                if (AnalyseSKCard(wildIndex, ref budget, 0, remaining, used, trial) && budget == 0)
                {
                    result.CopyFrom(trial);
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The lowest kind from <paramref name="start"/> on held exactly <paramref name="count"/> times, or -1.</summary>
    private int NextOfCount(int[] natural, int count, int start)
    {
        int found = natural.AsSpan(start, MSG_MJ_MAX_INDEX - start).IndexOf(count);
        return found < 0 ? -1 : start + found;
    }

    /// <summary>
    /// Places the remaining tiles from <paramref name="start"/> on into sets appended to
    /// <paramref name="result"/>. On success the remaining counts, the used counts, the budget and the
    /// result hold the committed branch; on failure all of them are as they were on entry.
    /// </summary>
    private bool AnalyseSKCard(int wildIndex, ref int budget, int start, int[] remaining, int[] used, HP_Result result)
    {
        int tile = start;
        while (tile < MSG_MJ_MAX_INDEX && remaining[tile] == 0)
        {
            tile++;
        }

        if (tile >= MSG_MJ_MAX_INDEX)
        {
            return true;
        }

        if (result.byComCount >= HP_Result.MaxSets)
        {
            return false;
        }

        var search = new SetSearch(this, wildIndex, remaining, used, result);
        return search.TryTriplet(tile, ref budget)
            || search.TryRun(_runFromFirst, tile, ref budget)
            || search.TryRunWithWildcards(_runFromFirst, tile, ref budget)
            || search.TryRun(_runFromMiddle, tile, ref budget)
            || search.TryRunWithWildcards(_runFromMiddle, tile, ref budget)
            || search.TryRun(_runFromLast, tile, ref budget)
            || search.TryRunWithWildcards(_runFromLast, tile, ref budget);
    }

    /// <summary>How a search prepares its bound: switched off, priced from the natural counts, or priced by the caller.</summary>
    private enum BoundSetup
    {
        Off,
        FromCounts,
        Given,
    }

    /// <summary>
    /// Where a tile sits in a run: the set type, the place of the tile in the written set, and the offsets
    /// of the other two tiles in the order they are checked and written.
    /// </summary>
    private readonly record struct RunShape(int SetType, int Slot, int FirstOffset, int SecondOffset)
    {
        /// <summary>Whether the run lies within one suit (values 1-9 of colors 0-2).</summary>
        public bool Fits(int tile)
        {
            int lowestValue = (tile % 9) - Slot;
            return tile < 27 && lowestValue is >= 0 and <= 6;
        }
    }

    /// <summary>The attempts at one search step, each applied, recursed on and undone when it fails.</summary>
    private readonly ref struct SetSearch(GameHuLogic logic, int wildIndex, int[] remaining, int[] used, HP_Result result)
    {
        private readonly GameHuLogic _logic = logic;
        private readonly int _wildIndex = wildIndex;
        private readonly int[] _remaining = remaining;
        private readonly int[] _used = used;
        private readonly HP_Result _result = result;
        private readonly SetSearchBound _bound = logic._searchBound;

        /// <summary>Three of the tile's kind, wildcards making up what is missing.</summary>
        public bool TryTriplet(int tile, ref int budget)
        {
            int natural = Math.Min(_remaining[tile], _logic.KZ_CARD_NUM);
            int wild = _logic.KZ_CARD_NUM - natural;
            if (wild > 0
                && (budget < 1 || _remaining[tile] + budget < _logic.KZ_CARD_NUM
                    || !_logic.IsCanTHCard(tile, _logic.KZ_CARD_NUM, _used)))
            {
                return false;
            }

            _remaining[tile] -= natural;
            _used[tile] += _logic.KZ_CARD_NUM;
            budget -= wild;
            int keyDelta = natural * HandGroups.PlaceValue(tile);
            _bound.Take(tile, keyDelta);
            _result.PushSet(
                HP_Result.TripletSet,
                natural >= 1 ? tile : _wildIndex,
                natural >= 2 ? tile : _wildIndex,
                natural >= 3 ? tile : _wildIndex);
            if (!_bound.Exceeds(budget) && _logic.AnalyseSKCard(_wildIndex, ref budget, tile, _remaining, _used, _result))
            {
                return true;
            }

            _result.PopSet();
            _bound.Take(tile, -keyDelta);
            budget += wild;
            _used[tile] -= _logic.KZ_CARD_NUM;
            _remaining[tile] += natural;
            return false;
        }

        /// <summary>A run of three natural tiles holding the tile at the shape's place.</summary>
        public bool TryRun(RunShape shape, int tile, ref int budget)
        {
            int lowest = tile - shape.Slot;
            if (!shape.Fits(tile) || !IsPresent(lowest) || !IsPresent(lowest + 1) || !IsPresent(lowest + 2))
            {
                return false;
            }

            Take(lowest, lowest + 1, lowest + 2, -1);
            int keyDelta = HandGroups.PlaceValue(lowest) * RunKeyFactor;
            _bound.Take(lowest, keyDelta);
            _result.PushSet(shape.SetType, lowest, lowest + 1, lowest + 2);
            if (!_bound.Exceeds(budget) && _logic.AnalyseSKCard(_wildIndex, ref budget, tile, _remaining, _used, _result))
            {
                return true;
            }

            _result.PopSet();
            _bound.Take(lowest, -keyDelta);
            Take(lowest, lowest + 1, lowest + 2, 1);
            return false;
        }

        /// <summary>A run with one or both of the other tiles stood in for by wildcards.</summary>
        public bool TryRunWithWildcards(RunShape shape, int tile, ref int budget)
        {
            if (budget < 1 || !shape.Fits(tile))
            {
                return false;
            }

            int first = tile + shape.FirstOffset;
            int second = tile + shape.SecondOffset;
            bool hasFirst = IsPresent(first);
            bool hasSecond = IsPresent(second);
            bool applies = (hasFirst, hasSecond) switch
            {
                (false, true) => IsPlaceable(first),
                (true, false) => IsPlaceable(second),
                (false, false) => budget >= 2 && IsPlaceable(first) && IsPlaceable(second),
                _ => false,
            };
            if (!applies)
            {
                return false;
            }

            int wild = (hasFirst ? 0 : 1) + (hasSecond ? 0 : 1);
            TakeForRun(tile, first, second, hasFirst, hasSecond, -1);
            int keyDelta = HandGroups.PlaceValue(tile)
                + (hasFirst ? HandGroups.PlaceValue(first) : 0)
                + (hasSecond ? HandGroups.PlaceValue(second) : 0);
            _bound.Take(tile, keyDelta);
            budget -= wild;
            int firstSlot = hasFirst ? first : _wildIndex;
            int secondSlot = hasSecond ? second : _wildIndex;
            switch (shape.Slot)
            {
                case 0:
                    _result.PushSet(shape.SetType, tile, firstSlot, secondSlot);
                    break;
                case 1:
                    _result.PushSet(shape.SetType, firstSlot, tile, secondSlot);
                    break;
                default:
                    _result.PushSet(shape.SetType, firstSlot, secondSlot, tile);
                    break;
            }

            if (!_bound.Exceeds(budget) && _logic.AnalyseSKCard(_wildIndex, ref budget, tile, _remaining, _used, _result))
            {
                return true;
            }

            _result.PopSet();
            _bound.Take(tile, -keyDelta);
            budget += wild;
            TakeForRun(tile, first, second, hasFirst, hasSecond, 1);
            return false;
        }

        private bool IsPresent(int index) => index < _logic.MSG_MJ_MAX_INDEX && _remaining[index] > 0;

        private bool IsPlaceable(int index) => _logic.IsCanTHCard(index, 1, _used);

        /// <summary>Takes (<paramref name="step"/> = -1) or gives back (+1) one natural tile of each kind.</summary>
        private void Take(int a, int b, int c, int step)
        {
            _remaining[a] += step;
            _remaining[b] += step;
            _remaining[c] += step;
            _used[a] -= step;
            _used[b] -= step;
            _used[c] -= step;
        }

        /// <summary>Like <see cref="Take"/>, but only the natural tiles leave the remaining counts.</summary>
        private void TakeForRun(int tile, int first, int second, bool hasFirst, bool hasSecond, int step)
        {
            _remaining[tile] += step;
            _remaining[first] += hasFirst ? step : 0;
            _remaining[second] += hasSecond ? step : 0;
            _used[tile] -= step;
            _used[first] -= step;
            _used[second] -= step;
        }
    }
}
