/*
 * Checks a dictionary whose values are reached by an int primary key or by an optional string
 * secondary key. Values are added under the primary key, and a secondary key is linked to it
 * either in the same call or later through Associate. The tests follow that link as it is made,
 * moved and removed, and then check enumeration and use from several threads. The map is a field,
 * but xUnit builds a new instance of the class for each test, so every test starts empty.
 */
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class MultiKeyDictionaryTests : IDisposable
{
    private readonly MultiKeyDictionary<int, string, string> _map = new();

    public void Dispose() => _map.Dispose();

    [Fact]
    public void Associating_with_an_unknown_primary_key_names_it()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => _map.Associate("a", 7));
        Assert.Equal("The base dictionary does not contain the key '7'", error.Message);
    }

    [Fact]
    public void Values_are_reached_by_either_key_and_missing_keys_are_named()
    {
        // The key types differ, so the type of the index picks the lookup: a string goes through
        // the secondary keys, an int straight to the values.
        _map.Add(1, "one", "first");
        _map.Add(2, "second");
        Assert.Equal("first", _map["one"]);
        Assert.Equal("first", _map[1]);
        Assert.Equal("second", _map[2]);
        Assert.True(_map.TryGetValue("one", out var value) && value == "first");
        Assert.False(_map.ContainsKey("two"));
        Assert.Equal("sub key not found: two", Assert.Throws<KeyNotFoundException>(() => _map["two"]).Message);
        Assert.Equal("primary key not found: 3", Assert.Throws<KeyNotFoundException>(() => _map[3]).Message);
        Assert.Throws<ArgumentException>(() => _map.Add(1, "again"));
    }

    [Fact]
    public void Each_primary_key_has_one_secondary_key_and_each_secondary_key_one_primary_key()
    {
        _map.Add(1, "a", "first");
        _map.Add(2, "b", "second");
        // Linking "c" to 1 replaces its earlier secondary key, so "a" stops resolving while the
        // value stays.
        _map.Associate("c", 1);
        Assert.False(_map.ContainsKey("a"));
        Assert.Equal("first", _map["c"]);

        // "c" now moves from 1 to 2, which also pushes out "b", the previous secondary key of 2.
        _map.Associate("c", 2);
        Assert.Equal("second", _map["c"]);
        Assert.False(_map.ContainsKey("b"));
        // Removing 1 must not take the secondary key that moved on to 2.
        Assert.True(_map.Remove(1));
        Assert.Equal("second", _map["c"]);
        Assert.Equal(["c"], _map.CloneSubKeys());
    }

    [Fact]
    public void Removing_by_either_key_drops_the_value_and_both_links()
    {
        _map.Add(1, "a", "first");
        _map.Add(2, "b", "second");
        _map.Add(3, "third");
        // Entry 1 goes by its secondary key and entry 2 by its primary key, so both directions of
        // the link are tested; entry 3 has no secondary key and must be left alone.
        Assert.True(_map.Remove("a"));
        Assert.False(_map.ContainsKey(1));
        Assert.True(_map.Remove(2));
        Assert.False(_map.ContainsKey("b"));
        Assert.False(_map.Remove("a"));
        Assert.Equal([3], _map.ClonePrimaryKeys());
        Assert.Equal(["third"], _map.Values);
        Assert.Empty(_map.CloneSubKeys());
        _map.Clear();
        Assert.Equal(0, _map.Count);
    }

    [Fact]
    public void Enumeration_is_a_snapshot_that_changes_do_not_disturb()
    {
        _map.Add(1, "a", "first");
        _map.Add(2, "second");
        // Removing inside the loop would break an enumerator that reads the live collection, so
        // the loop must run over a copy.
        foreach (var pair in _map)
        {
            _map.Remove(pair.Key);
        }
        Assert.Equal(0, _map.Count);
    }

    [Fact]
    public async Task Writers_and_readers_on_several_threads_keep_it_consistent()
    {
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                // Each writer owns its own range, such as 1000 to 1499 for w = 1, so no two
                // threads add the same key.
                var key = (w * 1000) + i;
                _map.Add(key, "k" + key, "v" + key);
                Assert.Equal("v" + key, _map["k" + key]);
                // Even steps are removed again, which leaves 250 entries for each of the 4
                // writers: 1000 in total.
                if (i % 2 == 0)
                {
                    Assert.True(_map.Remove("k" + key));
                }
            }
        }));
        var reader = Task.Run(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                // The count changes while writers run, so only the form of the values in each copy
                // can be checked.
                Assert.All(_map.CloneValues(), v => Assert.StartsWith("v", v, StringComparison.Ordinal));
            }
        });
        // Awaiting all the tasks also brings out any assertion that failed on another thread.
        await Task.WhenAll([.. writers, reader]);
        Assert.Equal(1000, _map.Count);
        Assert.Equal(1000, _map.CloneSubKeys().Count);
    }
}
