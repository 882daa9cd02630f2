using System.Diagnostics.CodeAnalysis;
using Engine.Diagnostics;

namespace Engine.Loop;

/// <summary>
/// The state one engine run keeps for what stands on the engine (spawn pools, the widget
/// toolkit, the client's modules and singletons), one service per type, so that nothing of a run
/// survives it in a static. Reached through <see cref="EngineLoop.Services"/>; a singleton's
/// static <c>Instance</c> is a front over <see cref="GetOrAdd{T}(Func{T})"/>. The run ends when
/// its engine is disposed (creating the next engine disposes the previous one): then the services
/// that are <see cref="IDisposable"/> are disposed one at a time, the last added first, while the
/// rest stay reachable (a service being disposed may still use the others); then the registry
/// empties and hands out nothing more.
/// Thread contract: the main thread adds and removes services and ends the run; lookups and adds
/// of plain objects are also safe from other threads (the framework log and the thread tasks are
/// reached from worker threads), where a service is then used under its own contract. Services
/// that are engine objects are made on the main thread, like every engine object.
/// </summary>
public sealed class EngineServices
{
    // Each service type gets a slot number once per process; a run's slots are an array indexed
    // by it, so that a lookup is one array read without a lock.
    private static int _slotTypes;

    private readonly Lock _lock = new();
    private readonly List<(int Slot, object Service)> _added = [];
    private object?[] _slots = [];
    private bool _ended;

    internal EngineServices()
    {
    }

    /// <summary>The service of type <typeparamref name="T"/>; raises <see cref="InvalidOperationException"/> when there is none.</summary>
    public T Get<T>()
        where T : class =>
        TryGet(out T? service) ? service : throw new InvalidOperationException($"This engine run has no service {typeof(T).FullName}.");

    /// <summary>The service of type <typeparamref name="T"/>, if this run has one.</summary>
    public bool TryGet<T>([NotNullWhen(true)] out T? service)
        where T : class
    {
        var slots = Volatile.Read(ref _slots);
        var slot = Slot<T>.Index;
        service = slot < slots.Length ? (T?)Volatile.Read(ref slots[slot]) : null;
        return service is not null;
    }

    /// <summary>
    /// The service of type <typeparamref name="T"/>, made by <paramref name="create"/> when this
    /// run has none. Should two threads make one at once, the first added is kept and the other
    /// disposed. Raises <see cref="ObjectDisposedException"/> once the run has ended.
    /// </summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (TryGet(out T? found))
        {
            return found;
        }
        ObjectDisposedException.ThrowIf(_ended, this);
        var made = create() ?? throw new InvalidOperationException($"The factory of {typeof(T).FullName} returned null.");
        lock (_lock)
        {
            if (!_ended && !TryGet(out found))
            {
                Publish(Slot<T>.Index, made);
                _added.Add((Slot<T>.Index, made));
                return made;
            }
        }
        (made as IDisposable)?.Dispose();
        ObjectDisposedException.ThrowIf(found is null, this);
        return found;
    }

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/>, made with the type's parameterless constructor.</summary>
    public T GetOrAdd<T>()
        where T : class, new() => GetOrAdd(static () => new T());

    /// <summary>
    /// Forgets <paramref name="service"/> if it is this run's service of type
    /// <typeparamref name="T"/> (the next <see cref="GetOrAdd{T}(Func{T})"/> makes a new one). It
    /// is not disposed: whoever removes it owns it.
    /// </summary>
    public bool Remove<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_lock)
        {
            if (!TryGet(out T? held) || !ReferenceEquals(held, service))
            {
                return false;
            }
            Volatile.Write(ref _slots[Slot<T>.Index], null);
            _added.RemoveAll(entry => ReferenceEquals(entry.Service, service));
            return true;
        }
    }

    /// <summary>
    /// Ends the run: disposes the disposable services one at a time, the last added first, each
    /// forgotten once disposed (one made meanwhile is disposed in turn), then empties the
    /// registry. An error of one is logged and the rest are still disposed.
    /// </summary>
    internal void End()
    {
        while (NextToEnd() is (var slot, var service))
        {
            try
            {
                service.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
            lock (_lock)
            {
                if (slot < _slots.Length && ReferenceEquals(_slots[slot], service))
                {
                    Volatile.Write(ref _slots[slot], null);
                }
            }
        }
        lock (_lock)
        {
            _ended = true;
            _added.Clear();
            Volatile.Write(ref _slots, []);
        }
    }

    /// <summary>The last added disposable service, taken off the list of those to end; null when none is left.</summary>
    private (int Slot, IDisposable Service)? NextToEnd()
    {
        lock (_lock)
        {
            for (var i = _added.Count - 1; i >= 0; i--)
            {
                if (_added[i] is (var slot, IDisposable disposable))
                {
                    _added.RemoveAt(i);
                    return (slot, disposable);
                }
            }
            return null;
        }
    }

    /// <summary>Under the lock: grows the slot array (a new array, so that readers see the old or the whole new one) when needed.</summary>
    private void Publish(int slot, object service)
    {
        var slots = _slots;
        if (slot >= slots.Length)
        {
            var grown = new object?[Math.Max(slot + 1, Math.Max(8, slots.Length * 2))];
            slots.CopyTo(grown, 0);
            grown[slot] = service;
            Volatile.Write(ref _slots, grown);
            return;
        }
        Volatile.Write(ref slots[slot], service);
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotTypes) - 1;
    }
}
