using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// The component types that templates and scene descriptions may name, by full type name. Only
/// registered types are ever created from a description: a name is never used to load or search
/// for a type. The engine's own components are registered from the start; an application
/// registers its assemblies (or single types) before it loads descriptions naming them. One list
/// for the process, like the types it names: registrations span engine runs. Any thread.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> _types = new(StringComparer.Ordinal);

    static ComponentTypes() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Allows one concrete component type (not <see cref="Transform"/>, which every object has).</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCreatable(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type that a description can add.", nameof(type));
        }
        Add(type);
    }

    public static void Register<T>()
        where T : Component => Register(typeof(T));

    /// <summary>Allows every concrete component type declared in <paramref name="assembly"/>, whatever its visibility; returns how many.</summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var count = 0;
        foreach (var type in assembly.GetTypes().Where(IsCreatable))
        {
            Add(type);
            count++;
        }
        return count;
    }

    /// <summary>The registered component type of that full name, or null.</summary>
    public static Type? Resolve(string fullName)
    {
        ArgumentNullException.ThrowIfNull(fullName);
        return _types.GetValueOrDefault(fullName);
    }

    private static void Add(Type type)
    {
        var known = _types.GetOrAdd(type.FullName!, type);
        if (known != type)
        {
            throw new ArgumentException($"Another type named {type.FullName} is registered already (from {known.Assembly.GetName().Name}).", nameof(type));
        }
    }

    private static bool IsCreatable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && type is { IsAbstract: false, IsGenericTypeDefinition: false, FullName: not null }
        && type != typeof(Transform) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
