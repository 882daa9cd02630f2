namespace Ostrand.Binding;

/// <summary>A Lua table held by the host; field reads and writes are protected (its metatable may raise).</summary>
public sealed class LuaTableRef : LuaRef
{
    internal LuaTableRef(LuaHost host, int reference)
        : base(host, reference)
    {
    }

    /// <summary>The field as a function (looked up through the table's metatable), else null.</summary>
    public LuaFunctionRef? GetFunction(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return IsAlive ? Host.ReadField(this, name) : null;
    }

    /// <summary>The field converted by NLua, or null (also when the read raised, which is logged).</summary>
    public object? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return IsAlive ? Host.GetField(this, name) : null;
    }

    /// <summary>Sets the field (through the table's metatable); false when that raised (logged).</summary>
    public bool Set(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        return IsAlive && Host.SetField(this, name, value);
    }
}
