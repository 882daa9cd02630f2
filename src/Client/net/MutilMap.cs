namespace Frame.Game.Lobby;

/// <summary>A map from a key to a list of values. Reading an unknown key never fails: it makes and keeps an empty list.</summary>
public sealed class MutilMap<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, List<TValue>> _lists = [];

    /// <summary>The keys in the order they were first used.</summary>
    public IEnumerable<TKey> Keys => _lists.Keys;

    /// <summary>The list of <paramref name="key"/>, created and stored when the key is new; callers may change it.</summary>
    public IList<TValue> this[TKey key]
    {
        get
        {
            if (!_lists.TryGetValue(key, out var list))
            {
                list = [];
                _lists.Add(key, list);
            }
            return list;
        }
    }

    public void Add(TKey key, TValue value) => this[key].Add(value);
}
