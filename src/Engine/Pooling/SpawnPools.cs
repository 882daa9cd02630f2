using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;

namespace Engine.Pooling;

/// <summary>
/// The named spawn pools of the running engine: a <see cref="SpawnPool"/> joins under its
/// <see cref="SpawnPool.poolName"/> when it wakes and leaves when destroyed; a later pool of the
/// same name takes the name over (reported). The names are kept in the engine run's services.
/// Main thread.
/// </summary>
public static class SpawnPools
{
    /// <summary>The names of the live pools, in no particular order.</summary>
    public static IReadOnlyCollection<string> Names => Current.Keys;

    /// <summary>The pool named <paramref name="name"/>, or null.</summary>
    public static SpawnPool? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Current.TryGetValue(name, out var pool) && !pool.IsNull() ? pool : null;
    }

    /// <summary>A new pool on a new scene object of that name, kept across scene loads.</summary>
    public static SpawnPool Create(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var host = new SceneObject(name);
        EngineObject.DontDestroyOnLoad(host);
        // Awake names the pool after its object and registers it.
        return host.AddComponent<SpawnPool>();
    }

    internal static void Add(SpawnPool pool)
    {
        var pools = Current;
        if (pools.TryGetValue(pool.poolName, out var previous) && !previous.IsNull() && !ReferenceEquals(previous, pool))
        {
            EngineLog.LogWarning($"A second spawn pool named '{pool.poolName}' ({pool.SceneObject.Name}) replaces the one on '{previous.SceneObject.Name}'.");
        }
        pools[pool.poolName] = pool;
    }

    internal static void Remove(SpawnPool pool)
    {
        var pools = Current;
        if (pools.TryGetValue(pool.poolName, out var known) && ReferenceEquals(known, pool))
        {
            pools.Remove(pool.poolName);
        }
    }

    private static ByName Current => EngineLoop.Current.Services.GetOrAdd<ByName>();

    private sealed class ByName() : Dictionary<string, SpawnPool>(StringComparer.Ordinal);
}
