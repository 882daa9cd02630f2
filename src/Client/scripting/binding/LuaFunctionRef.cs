namespace Ostrand.Binding;

/// <summary>
/// A Lua function held by the host. The Try calls are the per-frame path: raw stack calls whose
/// errors are logged with the Lua traceback and reported as false, never thrown.
/// </summary>
public sealed class LuaFunctionRef : LuaRef
{
    internal LuaFunctionRef(LuaHost host, int reference)
        : base(host, reference)
    {
    }

    /// <summary>Starts a raw call: push the arguments on the returned frame, then invoke it.</summary>
    public LuaCall Begin()
    {
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        return new LuaCall(Host, this);
    }

    public bool TryCall()
    {
        if (!IsAlive)
        {
            return false;
        }
        var call = Begin();
        return call.Invoke();
    }

    /// <summary>Calls the function with a table as its first argument (a method of that table).</summary>
    public bool TryCall(LuaRef self)
    {
        if (!IsAlive)
        {
            return false;
        }
        var call = Begin();
        call.Push(self);
        return call.Invoke();
    }

    public bool TryCall(LuaRef self, object? argument)
    {
        if (!IsAlive)
        {
            return false;
        }
        var call = Begin();
        call.Push(self);
        call.PushObject(argument);
        return call.Invoke();
    }

    /// <summary>Calls with NLua's conversions of the arguments, no result taken; an error is logged and reported as false.</summary>
    internal bool TryCall(object?[] arguments)
    {
        if (!IsAlive)
        {
            return false;
        }
        var call = Begin(arguments);
        return call.Invoke();
    }

    /// <summary>Calls with NLua's conversions of the arguments and first result; an error is logged and reported as false.</summary>
    internal bool TryInvoke(object?[] arguments, out object? result)
    {
        result = null;
        if (!IsAlive)
        {
            return false;
        }
        var call = Begin(arguments);
        return call.Invoke(out result);
    }

    private LuaCall Begin(object?[] arguments)
    {
        var call = Begin();
        foreach (var argument in arguments)
        {
            call.PushObject(argument);
        }
        return call;
    }

    /// <summary>
    /// Calls with NLua's conversions of the arguments and results (tables and functions come back
    /// as NLua objects). A Lua error throws <see cref="LuaScriptException"/> with the traceback.
    /// </summary>
    public object?[] Invoke(params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        var state = Host.State;
        state.CheckStack(arguments.Length + 2);
        var handler = state.GetTop() + 1;
        Host.PushHandler(state);
        Push(state);
        foreach (var argument in arguments)
        {
            Host.PushObject(state, argument);
        }
        return Host.CallOnStack(handler, arguments.Length);
    }
}
