/*
 * Finds by reflection which of four per-frame methods a behaviour type overrides, and caches the
 * answer as flags that the Behaviour constructor stores in Callbacks, so later instances skip the
 * lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which per-frame callbacks a behaviour type overrides; found once per type.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
}

internal static class BehaviourCallbackScan
{
    // Process-wide: what a type overrides never changes.
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> _cache = new();

    public static BehaviourCallbacks For(Type type) => _cache.GetOrAdd(type, static t =>
        {
            // Each override found adds its own bit: a type with Update and OnGUI gives 1 | 8 = 9.
            var flags = BehaviourCallbacks.None;
            if (Overrides(t, nameof(Behaviour.Update)))
            {
                flags |= BehaviourCallbacks.Update;
            }
            if (Overrides(t, nameof(Behaviour.LateUpdate)))
            {
                flags |= BehaviourCallbacks.LateUpdate;
            }
            if (Overrides(t, nameof(Behaviour.FixedUpdate)))
            {
                flags |= BehaviourCallbacks.FixedUpdate;
            }
            if (Overrides(t, nameof(Behaviour.OnGUI)))
            {
                flags |= BehaviourCallbacks.OnGUI;
            }
            return flags;
        });

    /// <summary>
    /// The lookup returns the most derived parameterless method, so an override inherited from an
    /// intermediate base class counts too. NonPublic is needed because the callbacks are protected
    /// internal.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
