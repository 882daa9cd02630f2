using System.Collections.Concurrent;
using System.Reflection;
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
        var found = Search(fullName);
        if (found is null && LoadReferencedAssemblies())
        {
            found = Search(fullName);
        }
        if (found is not null)
        {
            _cache[fullName] = found;
        }
        return found;
    }

    private static Type? Search(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && type != typeof(Transform))
            {
                return type;
            }
        }
        return null;
    }

    /// <summary>
    /// Loads the assemblies the application references that the runtime has not needed yet (it
    /// loads them lazily); true when any was loaded.
    /// </summary>
    private static bool LoadReferencedAssemblies()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet(StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        var any = false;
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Dequeue().GetReferencedAssemblies())
            {
                if (reference.Name is null || !loaded.Add(reference.Name))
                {
                    continue;
                }
                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                    any = true;
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference the application does not ship cannot hold its components.
                }
            }
        }
        return any;
    }
}
