namespace Frame.Game.Lobby;

/// <summary>
/// Proves, before the set search tries a pair candidate, that the natural tiles left beside that pair
/// cannot be completed into sets with the wildcards left: the fewest wildcards
/// <see cref="SuitShapeCosts"/> prices for the sets of each group, summed, is a lower bound of what
/// any decomposition the search could find uses. Skipping a candidate it rules out never changes
/// which decomposition the search finds first.
/// </summary>
internal sealed class PairCandidateBound(int kinds)
{
    private readonly int[] _keys = new int[HandGroups.Count(kinds)];
    private readonly byte[] _sets = new byte[HandGroups.Count(kinds)];
    private int _total;
    private bool _enabled;

    /// <summary>Prices the natural counts (the wildcards' own kind already taken out); counts outside 0 to 4 switch the bound off.</summary>
    public void Begin(int[] natural)
    {
        _enabled = kinds >= HandGroups.SuitedKinds;
        Array.Clear(_keys);
        for (int index = 0; index < kinds && _enabled; index++)
        {
            _enabled = (uint)natural[index] <= SuitShapeCosts.MaxCount;
            _keys[HandGroups.Of(index)] += natural[index] * HandGroups.PlaceValue(index);
        }

        _total = 0;
        for (int group = 0; group < _keys.Length && _enabled; group++)
        {
            _sets[group] = (byte)SuitShapeCosts.SetsOnly(SuitShapeCosts.Lookup(_keys[group]));
            _total += _sets[group];
        }
    }

    /// <summary>True when, with <paramref name="taken"/> tiles of <paramref name="index"/> in the pair, the rest needs more than <paramref name="budget"/> wildcards.</summary>
    public bool RulesOut(int index, int taken, int budget)
    {
        if (!_enabled)
        {
            return false;
        }

        int group = HandGroups.Of(index);
        int sets = SuitShapeCosts.SetsOnly(SuitShapeCosts.Lookup(_keys[group] - (taken * HandGroups.PlaceValue(index))));
        return _total - _sets[group] + sets > budget;
    }
}
