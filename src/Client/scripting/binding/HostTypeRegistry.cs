namespace Ostrand.Binding;

/// <summary>
/// The explicit list of .NET types scripts may reach: each top-level type appears in the global
/// CS table under its namespace (CS.Frame.Game.Lobby.NetworkManager); a nested type is reached as
/// a member of its declaring type, which must be registered before it. Static classes bring their
/// extension methods to the objects they extend. Members of them can be hidden from scripts or
/// replaced by a script-facing form (<see cref="ScriptMember"/>). A state takes the registry's
/// content when it is built.
/// </summary>
public sealed class HostTypeRegistry
{
    private readonly HashSet<Type> _types = [];
    private readonly List<Type> _order = [];
    private readonly List<ScriptMember> _members = [];

    /// <summary>In the order they were added.</summary>
    public IReadOnlyList<Type> Types => _order;

    public IReadOnlyList<ScriptMember> Members => _members;

    /// <summary>A registry holding the host types of the game's scripts (<see cref="ScriptHostTypes"/>).</summary>
    public static HostTypeRegistry CreateDefault() => new HostTypeRegistry().Add(ScriptHostTypes.All).Add(ScriptHostTypes.Members);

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

    /// <summary>Hides or replaces a member of a registered type; a replacement type must be registered too.</summary>
    public HostTypeRegistry Add(ScriptMember member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (!_types.Contains(member.Type) || (member.Replacement is { } replacement && !_types.Contains(replacement)))
        {
            throw new ArgumentException($"{member.Type.FullName}.{member.Name}: register its type and its replacement first", nameof(member));
        }
        _members.Add(member);
        return this;
    }

    public HostTypeRegistry Add(IEnumerable<ScriptMember> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        foreach (var member in members)
        {
            Add(member);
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
