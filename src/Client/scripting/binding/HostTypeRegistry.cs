namespace Ostrand.Binding;

/// <summary>
/// The explicit list of .NET types scripts may reach: each top-level type appears in the global
/// CS table under its namespace (CS.Frame.Game.Lobby.NetworkManager); a nested type is reached as
/// a member of its declaring type, which must be registered before it. Static classes bring their
/// extension methods to the objects they extend. A state takes the registry's content when it is
/// built.
/// </summary>
public sealed class HostTypeRegistry
{
    private readonly HashSet<Type> _types = [];
    private readonly List<Type> _order = [];

    /// <summary>In the order they were added.</summary>
    public IReadOnlyList<Type> Types => _order;

    /// <summary>A registry holding the host types of the game's scripts (<see cref="ScriptHostTypes"/>).</summary>
    public static HostTypeRegistry CreateDefault() => new HostTypeRegistry().Add(ScriptHostTypes.All);

    public bool Contains(Type type) => _types.Contains(type);

    public HostTypeRegistry Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (ScriptSandbox.IsForbidden(type))
        {
            throw new ArgumentException($"{type.FullName} must not be reachable from scripts", nameof(type));
        }
        if (type.IsGenericTypeDefinition || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type} is an open generic type", nameof(type));
        }
        if (!type.IsVisible)
        {
            throw new ArgumentException($"{type.FullName} is not public", nameof(type));
        }
        if (type.IsNested && !_types.Contains(type.DeclaringType!))
        {
            throw new ArgumentException($"{type.FullName}: register its declaring type first", nameof(type));
        }
        if (_types.Add(type))
        {
            _order.Add(type);
        }
        return this;
    }

    public HostTypeRegistry Add(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            Add(type);
        }
        return this;
    }
}
