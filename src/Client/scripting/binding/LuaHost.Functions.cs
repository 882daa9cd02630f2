using KeraLua;
using Mirel;

namespace Ostrand.Binding;

public sealed partial class LuaHost
{
    // Native entry points handed to Lua; held here so they live as long as the state.
    private readonly List<KeraLua.LuaFunction> _rooted = [];
    private KeraLua.LuaFunction _barrier = null!;
    private KeraLua.LuaFunction _trackedCall = null!;
    private KeraLua.LuaFunction _countHook = null!;
    private KeraLua.LuaKFunction _finishProtectedCall = null!;
    private int _trackedRef;

    /// <summary>
    /// How many times scripts crossed into the host (each member lookup, call and assignment on
    /// a host object or class goes through one barrier) since the state was built.
    /// </summary>
    public long HostCalls { get; private set; }

    /// <summary>Pushes a C function running <paramref name="body"/> (closing over the top <paramref name="upvalues"/> values).</summary>
    internal void PushHostFunction(HostFunction body, int upvalues = 0) => _state.PushCClosure(Root(body), upvalues);

    /// <summary>Pushes <paramref name="body"/> wrapped so that its failures raise Lua errors in the caller.</summary>
    internal void PushGuarded(HostFunction body)
    {
        _state.RawGetInteger(LuaRegistry.Index, _guardRef);
        PushHostFunction(body);
        _state.PCall(1, 1, 0);
    }

    private KeraLua.LuaFunction Root(HostFunction body)
    {
        KeraLua.LuaFunction native = p => Run(p, body);
        _rooted.Add(native);
        return native;
    }

    private void CreateNatives()
    {
        _barrier = Root(Barrier);
        _trackedCall = Root(TrackedCall);
        // Not through Run: the hook asks about the limits of the Lua code it interrupts.
        _countHook = CountHook;
        _finishProtectedCall = (p, status, context) => FinishProtectedCall(KeraLua.Lua.FromIntPtr(p), (LuaStatus)status, (int)context);
    }

    /// <summary>
    /// A host function called from Lua: the limits are suspended while host code runs (its
    /// allocations must not fail), and every exception becomes a failure marker.
    /// </summary>
    private int Run(IntPtr p, HostFunction body)
    {
        var state = KeraLua.Lua.FromIntPtr(p);
        var enforced = _limits.Suspend();
        try
        {
            return body(state);
        }
#pragma warning disable CA1031 // Nothing may unwind into the interpreter: every failure becomes a Lua error value.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return Fail(state, e is ScriptErrorException or AssertionException ? e.Message : $"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _limits.Restore(enforced);
        }
    }

    /// <summary>Returns the failure marker and <paramref name="message"/>: the caller's guard raises it.</summary>
    private int Fail(KeraLua.Lua state, string message)
    {
        state.CheckStack(2);
        state.RawGetInteger(LuaRegistry.Index, _failRef);
        LuaApi.PushText(state, message);
        return 2;
    }

    /// <summary>
    /// Upvalue 1 is an NLua function: calls it protected from here (its errors land in this
    /// call, see the class remarks) and refuses results scripts must not hold. Inside a
    /// coroutine the call runs on the main thread's stack: NLua raises the errors of failed
    /// .NET calls on the main thread whichever thread called.
    /// </summary>
    private int Barrier(KeraLua.Lua state)
    {
        HostCalls++;
        var count = state.GetTop();
        TrackFunctions(state, count);
        state.PushCopy(KeraLua.Lua.UpValueIndex(1));
        state.Insert(1);
        var onMain = state.Handle == _state.Handle;
        var caller = state;
        var top = 0;
        if (!onMain)
        {
            top = _state.GetTop();
            _state.CheckStack(count + 8);
            state.XMove(_state, count + 1);
            state = _state;
        }
        var status = state.PCall(count, MultipleResults, 0);
        if (!onMain)
        {
            var results = _state.GetTop() - top;
            caller.CheckStack(results + 2);
            _state.XMove(caller, results);
            state = caller;
        }
        if (status != LuaStatus.OK)
        {
            return Fail(state, FailedCallText(state));
        }
        var last = state.GetTop();
        var refusal = _resultGuard.Check(state, 1, last);
        return refusal is null ? last : Fail(state, refusal);
    }

    /// <summary>
    /// The error of a failed NLua call as text: NLua's own exception objects wrap the .NET
    /// exception of the call, whose type and message are what a script author needs.
    /// </summary>
    private string FailedCallText(KeraLua.Lua state)
    {
        if (state.Type(-1) != LuaType.UserData || ToObject(state, -1) is not Exception e)
        {
            return ErrorText(state, -1);
        }
        var cause = e is NLua.Exceptions.LuaScriptException { InnerException: { } inner } ? inner : e;
        return cause is NLua.Exceptions.LuaException ? cause.Message : $"{cause.GetType().Name}: {cause.Message}";
    }

    /// <summary>
    /// Replaces each Lua function among the arguments of an NLua call by its tracked form (one per
    /// function, kept in a table with weak keys): NLua turns functions into delegates whose calls
    /// would enter Lua past the host, and so past the scripts' limits; the tracked form enters
    /// through <see cref="TrackedCall"/>.
    /// </summary>
    private void TrackFunctions(KeraLua.Lua state, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            if (state.Type(i) != LuaType.Function || state.IsCFunction(i))
            {
                continue;
            }
            state.CheckStack(4);
            state.RawGetInteger(LuaRegistry.Index, _trackedRef);
            state.PushCopy(i);
            if (state.RawGet(-2) == LuaType.Nil)
            {
                state.Pop(1);
                state.PushCopy(i);
                state.PushCClosure(_trackedCall, 1);
                state.PushCopy(i);
                state.PushCopy(-2);
                state.RawSet(-4);
            }
            state.Replace(i);
            state.Pop(1);
        }
    }

    /// <summary>
    /// The tracked form of a Lua function (upvalue 1): a call from the host, within the scripts'
    /// limits. Its errors are logged with the traceback and it returns nothing, as the
    /// delegates of <c>util.delegate</c> do.
    /// </summary>
    private int TrackedCall(KeraLua.Lua state)
    {
        var count = state.GetTop();
        state.CheckStack(3);
        PushHandler(state);
        state.Insert(1);
        state.PushCopy(KeraLua.Lua.UpValueIndex(1));
        state.Insert(2);
        var status = CallWithinLimits(state, count, MultipleResults, 1);
        if (status != LuaStatus.OK)
        {
            ReportError(_limits.Describe(status, ErrorText(state, -1)));
            state.SetTop(0);
            return 0;
        }
        state.Remove(1);
        return state.GetTop();
    }

    /// <summary>over_budget(): whether the running call from the host has gone past its budget (protected calls then pass its error on).</summary>
    private int OverBudget(KeraLua.Lua state)
    {
        state.PushBoolean(_limits.IsOverBudget);
        return 1;
    }

    /// <summary>The count hook's host side: nothing while within budget, else the error text to raise.</summary>
    private int CountHook(IntPtr p)
    {
        var message = _limits.CountInstructions();
        if (message is null)
        {
            return 0;
        }
        LuaApi.PushText(KeraLua.Lua.FromIntPtr(p), message);
        return 1;
    }

    /// <summary>barrier(f): the C closure that calls f through <see cref="Barrier"/>.</summary>
    private int MakeBarrier(KeraLua.Lua state)
    {
        state.SetTop(1);
        state.PushCClosure(_barrier, 1);
        return 1;
    }

    // pcall, xpcall and coroutine.resume as the standard library defines them, entered from C#.

    private int ProtectedCall(KeraLua.Lua state)
    {
        if (state.GetTop() == 0)
        {
            state.PushNil();
        }
        state.PushBoolean(true);
        state.Insert(1);
        _limits.ResumeForLua();
        var status = state.PCallK(state.GetTop() - 2, MultipleResults, 0, 0, _finishProtectedCall);
        return FinishProtectedCall(state, status, 0);
    }

    private int ProtectedCallWithHandler(KeraLua.Lua state)
    {
        var count = state.GetTop();
        if (count < 2)
        {
            state.PushBoolean(false);
            LuaApi.PushText(state, "bad argument #2 to 'xpcall' (value expected)");
            return 2;
        }
        state.PushBoolean(true);
        state.PushCopy(1);
        state.Rotate(3, 2);
        _limits.ResumeForLua();
        var status = state.PCallK(count - 2, MultipleResults, 2, 2, _finishProtectedCall);
        return FinishProtectedCall(state, status, 2);
    }

    private static int FinishProtectedCall(KeraLua.Lua state, LuaStatus status, int extra)
    {
        if (status != LuaStatus.OK && status != LuaStatus.Yield)
        {
            state.PushBoolean(false);
            state.PushCopy(-2);
            return 2;
        }
        return state.GetTop() - extra;
    }

    private int Resume(KeraLua.Lua state)
    {
        if (state.Type(1) != LuaType.Thread)
        {
            state.PushBoolean(false);
            LuaApi.PushText(state, "bad argument #1 to 'resume' (coroutine expected)");
            return 2;
        }
        var coroutine = state.ToThread(1);
        var count = state.GetTop() - 1;
        if (!coroutine.CheckStack(count))
        {
            state.PushBoolean(false);
            LuaApi.PushText(state, "too many arguments to resume");
            return 2;
        }
        state.XMove(coroutine, count);
        _limits.ResumeForLua();
        var status = coroutine.Resume(state, count, out var results);
        if (status is LuaStatus.OK or LuaStatus.Yield)
        {
            if (!state.CheckStack(results + 1))
            {
                coroutine.Pop(results);
                state.PushBoolean(false);
                LuaApi.PushText(state, "too many results to resume");
                return 2;
            }
            coroutine.XMove(state, results);
            state.PushBoolean(true);
            state.Insert(-(results + 1));
            return results + 1;
        }
        coroutine.XMove(state, 1);
        state.PushBoolean(false);
        state.Insert(-2);
        return 2;
    }
}
