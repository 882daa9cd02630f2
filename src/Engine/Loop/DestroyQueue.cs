/*
 * Holds each object once with its due time, until a Run whose clock has reached that time destroys
 * it. The index maps a target to its position in the entries, so both are rebuilt together through
 * Add on each Run.
 */
using Engine.Core;

namespace Engine.Loop;

/// <summary>Objects waiting for the destroy phase at the end of a frame, destroyed in request order.</summary>
internal sealed class DestroyQueue
{
    private readonly Dictionary<EngineObject, int> _index = new(ReferenceEqualityComparer.Instance);
    private List<(EngineObject Target, double Due)> _entries = [];
    private List<(EngineObject Target, double Due)> _kept = [];

    public void Add(EngineObject target, double due)
    {
        if (_index.TryGetValue(target, out var i))
        {
            // A second request never postpones the first.
            if (due < _entries[i].Due)
            {
                _entries[i] = (target, due);
            }
            return;
        }
        _index[target] = _entries.Count;
        _entries.Add((target, due));
    }

    public void Run(double now)
    {
        if (_entries.Count == 0)
        {
            return;
        }
        // Requests made while objects are being destroyed land in the other list, leaving this
        // enumeration valid; they wait for a later Run.
        var current = _entries;
        (_entries, _kept) = (_kept, _entries);
        _entries.Clear();
        _index.Clear();
        // Re-queued before anything is destroyed, so a repeat request during destruction finds the
        // existing entry.
        foreach (var entry in current)
        {
            if (entry.Due > now)
            {
                Add(entry.Target, entry.Due);
            }
        }
        foreach (var entry in current)
        {
            if (entry.Due <= now)
            {
                EngineObject.DestroyImmediate(entry.Target);
            }
        }
        current.Clear();
    }
}
