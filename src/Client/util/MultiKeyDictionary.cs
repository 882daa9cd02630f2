using System.Collections;
using System.Globalization;

namespace Frame.Game.Utility;

/// <summary>
/// Values under a primary key, each reachable also through at most one secondary key (and each
/// secondary key naming one primary key). Safe from several threads: every operation takes the
/// one reader-writer lock; copies and enumeration are snapshots taken under the read lock. The
/// two key types must differ for the indexers and overloads to be told apart.
/// </summary>
public sealed class MultiKeyDictionary<TPrimary, TSub, TValue> : IEnumerable<KeyValuePair<TPrimary, TValue>>, IDisposable
    where TPrimary : notnull
    where TSub : notnull
{
    private readonly Dictionary<TPrimary, TValue> baseDictionary = [];
    private readonly Dictionary<TSub, TPrimary> subDictionary = [];
    private readonly Dictionary<TPrimary, TSub> primaryToSubkeyMapping = [];
    private readonly ReaderWriterLockSlim readerWriterLock = new();

    /// <exception cref="KeyNotFoundException">"sub key not found: " followed by the key.</exception>
    public TValue this[TSub subKey] =>
        TryGetValue(subKey, out var value) ? value : throw new KeyNotFoundException("sub key not found: " + subKey);

    /// <exception cref="KeyNotFoundException">"primary key not found: " followed by the key.</exception>
    public TValue this[TPrimary primaryKey] =>
        TryGetValue(primaryKey, out var value) ? value : throw new KeyNotFoundException("primary key not found: " + primaryKey);

    public int Count => Read(() => baseDictionary.Count);

    /// <summary>A copy of the values.</summary>
    public IReadOnlyList<TValue> Values => CloneValues();

    /// <summary>Adds the value under the primary key (an existing primary key raises <see cref="ArgumentException"/>).</summary>
    public void Add(TPrimary primaryKey, TValue val) => Write(() => baseDictionary.Add(primaryKey, val));

    /// <summary>Adds the value and associates the secondary key with it.</summary>
    public void Add(TPrimary primaryKey, TSub subKey, TValue val) => Write(() =>
    {
        baseDictionary.Add(primaryKey, val);
        Link(subKey, primaryKey);
    });

    /// <summary>
    /// Makes <paramref name="subKey"/> the secondary key of <paramref name="primaryKey"/>, dropping
    /// the primary key's earlier secondary key and the secondary key's earlier primary key.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The primary key is not in the dictionary.</exception>
    public void Associate(TSub subKey, TPrimary primaryKey) => Write(() =>
    {
        if (!baseDictionary.ContainsKey(primaryKey))
        {
            throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "The base dictionary does not contain the key '{0}'", primaryKey));
        }
        Link(subKey, primaryKey);
    });

    public bool TryGetValue(TSub subKey, out TValue value)
    {
        var (found, result) = Read(() =>
            subDictionary.TryGetValue(subKey, out var primaryKey) && baseDictionary.TryGetValue(primaryKey, out var v) ? (true, v) : (false, default(TValue)!));
        value = result;
        return found;
    }

    public bool TryGetValue(TPrimary primaryKey, out TValue value)
    {
        var (found, result) = Read(() => baseDictionary.TryGetValue(primaryKey, out var v) ? (true, v) : (false, default(TValue)!));
        value = result;
        return found;
    }

    public bool ContainsKey(TSub subKey) => TryGetValue(subKey, out _);

    public bool ContainsKey(TPrimary primaryKey) => TryGetValue(primaryKey, out _);

    /// <summary>Removes the value reached through the secondary key, and both links.</summary>
    public bool Remove(TSub subKey) => Write(() => subDictionary.TryGetValue(subKey, out var primaryKey) && RemoveEntry(primaryKey));

    /// <summary>Removes the value, and the link to its secondary key.</summary>
    public bool Remove(TPrimary primaryKey) => Write(() => RemoveEntry(primaryKey));

    public List<TValue> CloneValues() => Read(() => baseDictionary.Values.ToList());

    public List<TPrimary> ClonePrimaryKeys() => Read(() => baseDictionary.Keys.ToList());

    public List<TSub> CloneSubKeys() => Read(() => subDictionary.Keys.ToList());

    public void Clear() => Write(() =>
    {
        baseDictionary.Clear();
        subDictionary.Clear();
        primaryToSubkeyMapping.Clear();
    });

    /// <summary>Enumerates a snapshot of the values by primary key.</summary>
    public IEnumerator<KeyValuePair<TPrimary, TValue>> GetEnumerator() => Read(() => baseDictionary.ToList()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Dispose() => readerWriterLock.Dispose();

    private void Link(TSub subKey, TPrimary primaryKey)
    {
        if (primaryToSubkeyMapping.TryGetValue(primaryKey, out var oldSubKey))
        {
            subDictionary.Remove(oldSubKey);
        }
        if (subDictionary.TryGetValue(subKey, out var oldPrimaryKey))
        {
            primaryToSubkeyMapping.Remove(oldPrimaryKey);
        }
        subDictionary[subKey] = primaryKey;
        primaryToSubkeyMapping[primaryKey] = subKey;
    }

    private bool RemoveEntry(TPrimary primaryKey)
    {
        if (primaryToSubkeyMapping.Remove(primaryKey, out var subKey))
        {
            subDictionary.Remove(subKey);
        }
        return baseDictionary.Remove(primaryKey);
    }

    private T Read<T>(Func<T> read)
    {
        readerWriterLock.EnterReadLock();
        try
        {
            return read();
        }
        finally
        {
            readerWriterLock.ExitReadLock();
        }
    }

    private void Write(Action write) => Write(() =>
    {
        write();
        return true;
    });

    private T Write<T>(Func<T> write)
    {
        readerWriterLock.EnterWriteLock();
        try
        {
            return write();
        }
        finally
        {
            readerWriterLock.ExitWriteLock();
        }
    }
}
