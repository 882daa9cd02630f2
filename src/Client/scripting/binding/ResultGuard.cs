using KeraLua;

namespace Ostrand.Binding;

/// <summary>
/// Judges the values NLua hands to scripts by the metatable of their userdata: NLua makes one per
/// .NET type, named by its assembly-qualified name, and keeps it in the registry, so a verdict is
/// worked out once per type. Class proxies are judged one by one: only registered types pass.
/// </summary>
internal sealed class ResultGuard(NLua.Lua lua, HostTypeRegistry types, Action<KeraLua.Lua> protect)
{
    private static readonly byte[] _nameKey = "__name"u8.ToArray();
    private static readonly byte[] _cacheKey = "cache"u8.ToArray();

    private readonly Dictionary<IntPtr, Verdict> _verdicts = [];

    private enum Kind
    {
        Allowed,
        Forbidden,
        ClassProxy,
    }

    /// <summary>Null when every value in [first, last] may reach scripts, else the refusal.</summary>
    public string? Check(KeraLua.Lua state, int first, int last)
    {
        for (var i = first; i <= last; i++)
        {
            if (state.Type(i) == LuaType.UserData)
            {
                var refusal = CheckOne(state, i);
                if (refusal is not null)
                {
                    return refusal;
                }
            }
        }
        return null;
    }

    /// <summary>Meets the value a host pushed: a new .NET type's metatable gets protected like any other.</summary>
    public void Adopt(KeraLua.Lua state, int index)
    {
        if (state.Type(index) == LuaType.UserData)
        {
            CheckOne(state, index);
        }
    }

    private string? CheckOne(KeraLua.Lua state, int index)
    {
        if (!state.GetMetaTable(index))
        {
            return null;
        }
        var key = state.ToPointer(-1);
        if (!_verdicts.TryGetValue(key, out var verdict))
        {
            verdict = Judge(state);
            _verdicts[key] = verdict;
        }
        state.Pop(1);
        return verdict.Kind switch
        {
            Kind.Forbidden => $"a {verdict.TypeName} is not reachable from scripts",
            Kind.ClassProxy => CheckClass(state, index),
            _ => null,
        };
    }

    /// <summary>The metatable is on top of the stack.</summary>
    private Verdict Judge(KeraLua.Lua state)
    {
        LuaApi.PushBytes(state, _nameKey);
        state.RawGet(-2);
        var name = LuaApi.ToText(state, -1);
        state.Pop(1);
        LuaApi.PushBytes(state, _cacheKey);
        var isNLuaType = state.RawGet(-2) == LuaType.Table;
        state.Pop(1);
        if (name == "luaNet_class")
        {
            return new(Kind.ClassProxy, null);
        }
        if (!isNLuaType || name is null)
        {
            return new(Kind.Allowed, null);
        }
        protect(state);
        var type = ResolveType(name);
        return type is null || ScriptSandbox.IsForbidden(type) ? new(Kind.Forbidden, type?.FullName ?? name) : new(Kind.Allowed, null);
    }

    private static Type? ResolveType(string assemblyQualifiedName)
    {
        try
        {
            return Type.GetType(assemblyQualifiedName, throwOnError: false);
        }
        catch (IOException)
        {
            return null;
        }
        catch (BadImageFormatException)
        {
            return null;
        }
    }

    private string? CheckClass(KeraLua.Lua state, int index)
    {
        var main = lua.State;
        main.CheckStack(1);
        state.PushCopy(index);
        if (state.Handle != main.Handle)
        {
            state.XMove(main, 1);
        }
        var proxy = lua.Pop() as NLua.ProxyType;
        return proxy is not null && types.Contains(proxy.UnderlyingSystemType)
            ? null
            : $"type {proxy?.UnderlyingSystemType.FullName ?? "?"} is not registered for scripts";
    }

    private readonly record struct Verdict(Kind Kind, string? TypeName);
}
