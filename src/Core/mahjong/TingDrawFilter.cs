namespace Frame.Game.Lobby;

/// <summary>
/// The rejection of <see cref="StandardHandFilter"/> and the pairs patterns of the win test, kept up
/// to date across the discards and draws of one waiting-tile analysis: the hand's group keys (three
/// suits, then one kind per honour-like index) and their costs are computed once per discard, so a draw
/// costs one table lookup for its own group. It rejects exactly the draws the win test would reject
/// without searching, and never one that wins by seven pairs.
/// </summary>
internal sealed class TingDrawFilter(int kinds)
{
    private const int PairOfWildcards = 2;
    private const int SevenPairs = 7;

    private readonly int[] _handKeys = new int[HandGroups.Count(kinds)];
    private readonly int[] _keys = new int[HandGroups.Count(kinds)];
    private readonly byte[] _costs = new byte[HandGroups.Count(kinds)];
    private readonly int[] _drawKeys = new int[HandGroups.Count(kinds)];
    private int[] _hand = [];
    private int _wildIndex = -1;
    private bool _enabled;

    // The hand after the current discard.
    private int _discard;
    private int _wildcards;
    private int _sets;
    private int _bestExtra;
    private int _bestGroup;
    private int _secondExtra;
    private int _pairs;
    private int _fours;
    private int _handPairs;
    private int _handFours;

    // The verdict on a lone natural tile drawn into an empty group, the same for every such draw.
    private bool _loneJudged;
    private bool _loneRejected;
    private bool _loneStandardPossible;

    /// <summary>
    /// Starts an analysis of the counts <paramref name="hand"/> with the wildcards at
    /// <paramref name="wildIndex"/> (-1 for none). Hands with counts outside 0 to 4, or too few kinds
    /// for three suits, are left to the win test: nothing is rejected.
    /// </summary>
    public void Begin(int[] hand, int wildIndex)
    {
        _hand = hand;
        _wildIndex = wildIndex;
        _enabled = kinds >= HandGroups.SuitedKinds;
        Array.Clear(_handKeys);
        _handPairs = 0;
        _handFours = 0;
        for (int index = 0; index < kinds && _enabled; index++)
        {
            int count = hand[index];
            _enabled = (uint)count <= SuitShapeCosts.MaxCount;
            _handPairs += count == 2 ? 1 : 0;
            _handFours += count == 4 ? 1 : 0;
            if (index != wildIndex)
            {
                _handKeys[HandGroups.Of(index)] += count * HandGroups.PlaceValue(index);
            }
        }
    }

    /// <summary>Takes one tile of <paramref name="discard"/> out of the hand for the draws that follow.</summary>
    public void Discard(int discard)
    {
        if (!_enabled)
        {
            return;
        }

        _discard = discard;
        _handKeys.CopyTo(_keys, 0);
        int held = _hand[discard];
        _pairs = _handPairs + (held == 3 ? 1 : 0) - (held == 2 ? 1 : 0);
        _fours = _handFours - (held == 4 ? 1 : 0);
        _wildcards = _wildIndex >= 0 ? _hand[_wildIndex] : 0;
        if (discard == _wildIndex)
        {
            _wildcards--;
        }
        else
        {
            _keys[HandGroups.Of(discard)] -= HandGroups.PlaceValue(discard);
        }

        _sets = 0;
        _bestExtra = SuitShapeCosts.Saturated;
        _secondExtra = SuitShapeCosts.Saturated;
        _bestGroup = -1;
        for (int group = 0; group < _keys.Length; group++)
        {
            byte packed = SuitShapeCosts.Lookup(_keys[group]);
            _costs[group] = packed;
            _sets += SuitShapeCosts.SetsOnly(packed);
            int extra = SuitShapeCosts.SetsAndPair(packed) - SuitShapeCosts.SetsOnly(packed);
            if (extra < _bestExtra)
            {
                _secondExtra = _bestExtra;
                _bestExtra = extra;
                _bestGroup = group;
            }
            else if (extra < _secondExtra)
            {
                _secondExtra = extra;
            }
        }

        _loneJudged = false;
    }
    /// <summary>False when the analysis's hand is left to the win test (<see cref="Begin"/>); nothing is then rejected.</summary>
    public bool Enabled => _enabled;

    /// <summary>
    /// Whether the hand of the last draw given to <see cref="Rejects"/> passed the standard-hand
    /// rejection, which the win test would otherwise run again; read only while <see cref="Enabled"/>.
    /// </summary>
    public bool StandardPossible { get; private set; }

    /// <summary>True when the hand after the current discard and a draw of <paramref name="draw"/> cannot win.</summary>
    public bool Rejects(int draw)
    {
        if (!_enabled)
        {
            return false;
        }

        if (draw == _wildIndex || _keys[HandGroups.Of(draw)] != 0)
        {
            return Judge(draw);
        }

        if (!_loneJudged)
        {
            _loneRejected = Judge(draw);
            _loneStandardPossible = StandardPossible;
            _loneJudged = true;
        }

        StandardPossible = _loneStandardPossible;
        return _loneRejected;
    }

    /// <summary>
    /// Judges a draw in full, setting <see cref="StandardPossible"/>. Every draw of a kind whose group is
    /// empty after the discard (a lone natural tile) is judged alike: its group costs what any one tile
    /// costs, and it adds no pair.
    /// </summary>
    private bool Judge(int draw)
    {
        StandardPossible = StandardNeed(draw) <= WildcardsAfter(draw);
        if (StandardPossible)
        {
            return false;
        }

        int before = _hand[draw] - (draw == _discard ? 1 : 0);
        int pairs = _pairs + (before == 1 ? 1 : 0) - (before == 2 ? 1 : 0);
        int fours = _fours + (before == 3 ? 1 : 0);
        return pairs != SevenPairs && !(fours >= 1 && pairs + (2 * fours) == SevenPairs);
    }

    /// <summary>
    /// Prices the natural tiles of the hand after the current discard and a draw of <paramref name="draw"/>
    /// into <paramref name="bound"/>, as the set search of that hand begins with them.
    /// </summary>
    public void PriceBound(int draw, SetSearchBound bound)
    {
        _keys.CopyTo(_drawKeys, 0);
        if (draw != _wildIndex)
        {
            _drawKeys[HandGroups.Of(draw)] += HandGroups.PlaceValue(draw);
        }

        bound.BeginWithKeys(_drawKeys);
    }

    /// <summary>The fewest wildcards a standard hand needs after the current discard and a draw of <paramref name="draw"/>.</summary>
    private int StandardNeed(int draw)
    {
        int sets = _sets;
        int extra = _bestExtra;
        if (draw != _wildIndex)
        {
            int group = HandGroups.Of(draw);
            byte packed = SuitShapeCosts.Lookup(_keys[group] + HandGroups.PlaceValue(draw));
            int setsOnly = SuitShapeCosts.SetsOnly(packed);
            sets += setsOnly - SuitShapeCosts.SetsOnly(_costs[group]);
            extra = Math.Min(group == _bestGroup ? _secondExtra : _bestExtra, SuitShapeCosts.SetsAndPair(packed) - setsOnly);
        }

        int needed = sets + extra;
        return WildcardsAfter(draw) >= PairOfWildcards ? Math.Min(needed, sets + PairOfWildcards) : needed;
    }

    /// <summary>The wildcards of the hand after the current discard and a draw of <paramref name="draw"/>.</summary>
    public int WildcardsAfter(int draw) => _wildcards + (draw == _wildIndex ? 1 : 0);
}
