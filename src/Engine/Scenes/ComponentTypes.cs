using System.Collections.Concurrent;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Component types named in templates, found by full name among the loaded assemblies.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> _cache = new(StringComparer.Ordinal);

    /// <summary>The concrete component type of that full name (Transform excluded), or null.</summary>
    public static Type? Resolve(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        if (_cache.TryGetValue(fullName, out var known))
        {
            return known;
        }
        // Only found types are remembered: an assembly loaded later may still bring the name.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type != typeof(Transform))
            {
                _cache[fullName] = type;
                return type;
            }
        }
        return null;
    }
}
