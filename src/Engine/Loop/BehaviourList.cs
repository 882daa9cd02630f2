using Engine.Core;

namespace Engine.Loop;

/// <summary>
/// One per-frame callback list. Removal leaves a hole (so a pass in progress is undisturbed) and
/// holes are squeezed out after the pass; additions during a pass run from the next pass on.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour behaviour)
    {
        if (behaviour.ListSlots[slot] >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        behaviour.ListSlots[slot] = _count;
        _items[_count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.ListSlots[slot];
        if (index < 0)
        {
            return;
        }
        _items[index] = null;
        behaviour.ListSlots[slot] = -1;
        _holes++;
    }

    /// <summary>Squeezes out holes; call only between passes.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null)
            {
                continue;
            }
            b.ListSlots[slot] = write;
            _items[write++] = b;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
