/*
 * Carries out the host's own calls into Lua and moves values between .NET and the Lua stack. A
 * call lays out the message handler, then the function, then its arguments, and runs through
 * CallWithinLimits; a Lua error is logged and reported to the caller as false or null, not thrown.
 * NLua converts values only on the main thread's stack, so values of a coroutine are moved across
 * with XMove.
 */
using KeraLua;

namespace Ostrand.Binding;

public sealed partial class LuaHost
{
    /// <summary>Ends a <see cref="LuaCall"/>: the function and its arguments sit above the handler.</summary>
    internal bool FinishCall(int handler, int argumentCount, bool wantResult, out object? result)
    {
        result = null;
        // On a Lua error CallLogged has already removed the handler and everything above it.
        if (!CallLogged(handler, argumentCount, wantResult ? 1 : 0))
        {
            return false;
        }
        if (wantResult)
        {
            // Pop converts the result, so it must run before SetTop discards the stack down to
            // below the handler.
            result = _lua.Pop();
        }
        _state.SetTop(handler - 1);
        return true;
    }

    /// <summary>
    /// Hands over a string result as raw bytes, with no text decoding. A result of another type,
    /// numbers included, still returns true but leaves result null.
    /// </summary>
    internal bool FinishCallForBytes(int handler, int argumentCount, out byte[]? result)
    {
        result = null;
        if (!CallLogged(handler, argumentCount, 1))
        {
            return false;
        }
        if (_state.Type(-1) == LuaType.String)
        {
            // Copied into an array before SetTop drops the string from the stack.
            result = LuaApi.StringSpan(_state, -1).ToArray();
        }
        _state.SetTop(handler - 1);
        return true;
    }

    /// <summary>The protected call of a <see cref="LuaCall"/>; an error is logged and the stack cleared.</summary>
    private bool CallLogged(int handler, int argumentCount, int results)
    {
        // Checked before the state is touched, since disposing closes it.
        if (IsDisposed)
        {
            return false;
        }
        var status = CallWithinLimits(_state, argumentCount, results, handler);
        if (status == LuaStatus.OK)
        {
            return true;
        }
        ReportError(_limits.Describe(status, ErrorText(_state, -1)));
        _state.SetTop(handler - 1);
        return false;
    }

    /// <summary>Pushes a .NET value onto <paramref name="state"/> (any thread of this state) through NLua.</summary>
    internal void PushObject(KeraLua.Lua state, object? value)
    {
        _lua.Push(value);
        // NLua pushed the value onto the main stack; another thread needs it moved to its own.
        if (state.Handle != _state.Handle)
        {
            _state.XMove(state, 1);
        }
        _resultGuard.Adopt(state, -1);
    }

    /// <summary>The value at <paramref name="index"/> of <paramref name="state"/> converted by NLua.</summary>
    internal object? ToObject(KeraLua.Lua state, int index)
    {
        _state.CheckStack(1);
        // Works on a copy, which Pop consumes, so the value at index stays where it was.
        state.PushCopy(index);
        if (state.Handle != _state.Handle)
        {
            state.XMove(_state, 1);
        }
        return _lua.Pop();
    }

    /// <summary>
    /// Null covers a failed read, a missing field and a value that is not a function.
    /// </summary>
    internal LuaFunctionRef? ReadField(LuaTableRef table, string name)
    {
        var top = _state.GetTop();
        if (!ProtectedGet(table, name) || _state.Type(-1) != LuaType.Function)
        {
            _state.SetTop(top);
            return null;
        }
        // Ref pops the function into the registry, which brings the stack back to its height on
        // entry.
        return new LuaFunctionRef(this, _state.Ref(LuaRegistry.Index));
    }

    internal object? GetField(LuaTableRef table, string name)
    {
        var top = _state.GetTop();
        object? value = null;
        if (ProtectedGet(table, name))
        {
            value = _lua.Pop();
        }
        // Needed after a failure too, as ProtectedGet then leaves the handler and the error value
        // behind.
        _state.SetTop(top);
        return value;
    }

    internal bool SetField(LuaTableRef table, string name, object? value)
    {
        var top = _state.GetTop();
        // Room for the handler, the setter, the table, the name and the value.
        _state.CheckStack(5);
        PushHandler(_state);
        _state.RawGetInteger(LuaRegistry.Index, _setRef);
        table.Push(_state);
        LuaApi.PushText(_state, name);
        PushObject(_state, value);
        var ok = CallWithinLimits(_state, 3, 0, top + 1) == LuaStatus.OK;
        if (!ok)
        {
            ReportError(ErrorText(_state, -1));
        }
        _state.SetTop(top);
        return ok;
    }

    /// <summary>Leaves table[name] on top of the stack (true), or logs the error (false).</summary>
    private bool ProtectedGet(LuaTableRef table, string name)
    {
        var top = _state.GetTop();
        _state.CheckStack(4);
        PushHandler(_state);
        _state.RawGetInteger(LuaRegistry.Index, _getRef);
        table.Push(_state);
        LuaApi.PushText(_state, name);
        if (CallWithinLimits(_state, 2, 1, top + 1) != LuaStatus.OK)
        {
            ReportError(ErrorText(_state, -1));
            // The stack is not cleaned here; callers reset it to the top they saved.
            return false;
        }
        // Takes out the handler from under the value, which then sits directly above the caller's
        // old top.
        _state.Remove(top + 1);
        return true;
    }
}
