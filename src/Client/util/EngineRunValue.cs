using Engine.Loop;

namespace Frame.Game.Utility;

/// <summary>
/// Process-wide state that belongs to one engine run: a fresh <typeparamref name="T"/> is made the
/// first time it is read while an engine runs that it has not seen (tests and tools run several
/// engines one after another in one process). Main thread.
/// </summary>
internal sealed class EngineRunValue<T>
    where T : class, new()
{
    private T? _value;
    private EngineLoop? _engine;

    public T Value
    {
        get
        {
            var current = EngineLoop.Current;
            if (!ReferenceEquals(_engine, current) || _value is null)
            {
                _engine = current;
                _value = new T();
            }
            return _value;
        }
    }
}
