namespace Ostrand.Binding;

/// <summary>
/// The explicit list of .NET types scripts may reach: each top-level type appears in the global
/// CS table under its namespace (CS.Frame.Game.Lobby.NetworkManager), or under the dotted name it
/// was registered with (a script-facing form standing in for a host type); a nested type is
/// reached as a member of its declaring type, which must be registered before it. Static classes
/// bring their extension methods to the objects they extend. Members of them can be hidden from
/// scripts or replaced by a script-facing form (<see cref="ScriptMember"/>). A state takes the
/// registry's content when it is built.
/// </summary>
public sealed class HostTypeRegistry
{
    private readonly HashSet<Type> _types = [];
    private readonly List<Type> _order = [];
    private readonly Dictionary<Type, string> _scriptNames = [];
    private readonly List<ScriptMember> _members = [];

    /// <summary>In the order they were added.</summary>
    public IReadOnlyList<Type> Types => _order;

    public IReadOnlyList<ScriptMember> Members => _members;

    /// <summary>A registry holding the host types of the game's scripts (<see cref="ScriptHostTypes"/>).</summary>
    public static HostTypeRegistry CreateDefault()
    {
        var registry = new HostTypeRegistry().Add(ScriptHostTypes.All).Add(ScriptHostTypes.Members);
        foreach (var (type, scriptName) in ScriptHostTypes.StandIns)
        {
            registry.Add(type, scriptName);
        }
        return registry;
    }

    public bool Contains(Type type) => _types.Contains(type);

    /// <summary>
    /// The dotted name scripts reach a top-level type under: the one it was registered with, else
    /// its namespace and name (a closed generic type by its generic name, "System.Action`1").
    /// </summary>
    public string ScriptNameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return _scriptNames.GetValueOrDefault(type) ?? (type.Namespace is { } ns ? ns + "." + type.Name : type.Name);
    }

    /// <summary>Registers a top-level type that scripts reach as CS.<paramref name="scriptName"/> ("Ns.Name") instead of under its own name.</summary>
    public HostTypeRegistry Add(Type type, string scriptName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(scriptName);
        if (type.IsNested || scriptName.Split('.').Any(part => part.Length == 0))
        {
            throw new ArgumentException($"{type.FullName} cannot be reached as {scriptName}", nameof(scriptName));
        }
        Add(type);
        _scriptNames[type] = scriptName;
        return this;
    }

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
