namespace Frame.Game.Lobby;

/// <summary>
/// Proves, inside the set search, that the natural tiles still to be placed cannot be completed into
/// sets with the wildcards left: the fewest wildcards <see cref="SuitShapeCosts"/> prices for the sets
/// of each group, summed, is a lower bound of what any decomposition the search could find uses. It
/// rules out pair candidates before they are tried and, while a candidate is searched, every set whose
/// rest cannot be completed. A ruled-out step is one the search would fail on, and a failed step leaves
/// nothing behind, so the first decomposition found stays the same.
/// </summary>
internal sealed class SetSearchBound(int kinds)
{
    private readonly int[] _naturalKeys = new int[HandGroups.Count(kinds)];
    private readonly byte[] _naturalSets = new byte[HandGroups.Count(kinds)];
    private readonly int[] _keys = new int[HandGroups.Count(kinds)];
    private readonly byte[] _sets = new byte[HandGroups.Count(kinds)];
    private int _naturalTotal;
    private int _total;
    private bool _enabled;

    /// <summary>Prices the natural counts (the wildcards' own kind already taken out); counts outside 0 to 4 switch the bound off.</summary>
    public void Begin(int[] natural)
    {
        _enabled = kinds >= HandGroups.SuitedKinds;
        for (int first = 0; first < HandGroups.SuitedKinds && _enabled; first += SuitShapeCosts.Values)
        {
            _enabled = StandardHandFilter.TrySuitKey(natural.AsSpan(first, SuitShapeCosts.Values), -1, out _naturalKeys[HandGroups.Of(first)]);
        }

        for (int index = HandGroups.SuitedKinds; index < kinds && _enabled; index++)
        {
            _enabled = (uint)natural[index] <= SuitShapeCosts.MaxCount;
            _naturalKeys[HandGroups.Of(index)] = natural[index];
        }

        if (_enabled)
        {
            PriceNaturalKeys();
        }
    }

    /// <summary>
    /// Prices natural counts given as their group keys (<see cref="HandGroups"/>), as the waiting-tile
    /// analysis already keeps them; the keys are those of counts within 0 to 4.
    /// </summary>
    public void BeginWithKeys(ReadOnlySpan<int> groupKeys)
    {
        _enabled = true;
        groupKeys.CopyTo(_naturalKeys);
        PriceNaturalKeys();
    }

    /// <summary>Switches the bound off for a search that prunes nothing.</summary>
    public void Disable() => _enabled = false;

    /// <summary>True when, with <paramref name="taken"/> tiles of <paramref name="index"/> in the pair, the rest needs more than <paramref name="budget"/> wildcards.</summary>
    public bool RulesOut(int index, int taken, int budget)
    {
        if (!_enabled)
        {
            return false;
        }

        int group = HandGroups.Of(index);
        int sets = SetsOf(_naturalKeys[group] - (taken * HandGroups.PlaceValue(index)));
        return _naturalTotal - _naturalSets[group] + sets > budget;
    }

    /// <summary>Starts the search of one pair: the natural counts less <paramref name="taken"/> tiles of <paramref name="index"/>.</summary>
    public void StartPair(int index, int taken)
    {
        _naturalKeys.CopyTo(_keys, 0);
        _naturalSets.CopyTo(_sets, 0);
        _total = _naturalTotal;
        if (_enabled && taken > 0)
        {
            Take(index, HandGroups.PlaceValue(index) * taken);
        }
    }

    /// <summary>
    /// Takes (a positive <paramref name="keyDelta"/>) or gives back (negative) natural tiles of the group of
    /// <paramref name="index"/>, <paramref name="keyDelta"/> being what they add to its key.
    /// </summary>
    public void Take(int index, int keyDelta)
    {
        if (!_enabled)
        {
            return;
        }

        int group = HandGroups.Of(index);
        _keys[group] -= keyDelta;
        byte sets = SetsOf(_keys[group]);
        _total += sets - _sets[group];
        _sets[group] = sets;
    }

    /// <summary>True when the tiles left need more than <paramref name="budget"/> wildcards.</summary>
    public bool Exceeds(int budget) => _enabled && _total > budget;

    private void PriceNaturalKeys()
    {
        _naturalTotal = 0;
        for (int group = 0; group < _naturalKeys.Length; group++)
        {
            _naturalSets[group] = SetsOf(_naturalKeys[group]);
            _naturalTotal += _naturalSets[group];
        }
    }

    private static byte SetsOf(int key) => (byte)SuitShapeCosts.SetsOnly(SuitShapeCosts.Lookup(key));
}
