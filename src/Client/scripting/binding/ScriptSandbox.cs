using System.Collections.Frozen;
using System.Reflection;

namespace Ostrand.Binding;

/// <summary>
/// What downloaded scripts may not reach through host objects: members by name (asked of any
/// object or class) and objects by .NET type (refused wherever a host call would hand one out).
/// </summary>
public static class ScriptSandbox
{
    /// <summary>Member names refused on every host object and class: reflection and delegate internals.</summary>
    public static FrozenSet<string> BlockedMembers { get; } = FrozenSet.Create(
        StringComparer.Ordinal,
        "GetType", "GetTypeInfo", "MemberwiseClone", "Finalize",
        "GetMethod", "GetMethods", "GetField", "GetFields", "GetProperty", "GetProperties",
        "GetMember", "GetMembers", "GetConstructor", "GetConstructors", "GetEvent", "GetEvents",
        "GetInterface", "GetInterfaces", "GetNestedType", "GetNestedTypes", "InvokeMember",
        "UnderlyingSystemType", "TypeHandle", "MethodHandle", "FieldHandle", "BaseType",
        "DeclaringType", "ReflectedType", "Assembly", "Module", "TargetSite",
        "Method", "Target", "DynamicInvoke", "GetInvocationList", "GetMethodInfo", "CreateDelegate",
        "CreateInstance");

    private static readonly string[] _forbiddenNamespaces =
    [
        "System.Reflection",
        "System.Runtime.Loader",
        "System.Runtime.InteropServices",
        "System.Runtime.CompilerServices",
        "System.Linq.Expressions",
        "System.IO",
        "System.Diagnostics",
        "System.Net",
        "KeraLua",
    ];

    private static readonly Type[] _forbiddenBases =
    [
        typeof(MemberInfo),
        typeof(Assembly),
        typeof(Module),
        typeof(ParameterInfo),
        typeof(AppDomain),
        typeof(AppContext),
        typeof(Activator),
        typeof(Environment),
        typeof(RuntimeTypeHandle),
        typeof(RuntimeMethodHandle),
        typeof(RuntimeFieldHandle),
        typeof(LuaHost),
    ];

    /// <summary>
    /// Whether scripts must never hold an object of this type nor reach its class: reflection
    /// (types, members, assemblies), loaders of code, files, processes, sockets, the process
    /// environment, and the binding layer itself. NLua's
    /// exception objects (error values of failed host calls) and event helpers stay reachable;
    /// its interpreter, translator and class proxies as objects do not.
    /// </summary>
    public static bool IsForbidden(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_forbiddenBases.Any(b => b.IsAssignableFrom(type)))
        {
            return true;
        }
        if (typeof(Exception).IsAssignableFrom(type))
        {
            return false;
        }
        var ns = type.Namespace ?? string.Empty;
        return ns == "NLua" || _forbiddenNamespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal));
    }
}
