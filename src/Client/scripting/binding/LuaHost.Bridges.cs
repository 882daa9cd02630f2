using KeraLua;

namespace Ostrand.Binding;

public sealed partial class LuaHost
{
    private LuaUpdateDispatcher? _updates;

    /// <summary>The dispatcher of this state's per-frame Lua updates (made on first use).</summary>
    public LuaUpdateDispatcher Updates => _updates ??= CreateUpdates();

    /// <summary>
    /// The live Lua function behind <paramref name="callback"/> when it is a single <see cref="Action"/>
    /// a state made from a script function (<c>util.action</c>), else null.
    /// </summary>
    public static LuaFunctionRef? ScriptFunctionOf(Action? callback) =>
        callback is { HasSingleTarget: true, Target: LuaCallback target } && target.Function is { IsAlive: true } function
            ? function
            : null;

    /// <summary>enumerator(co): the IEnumerator that resumes the coroutine once per fiber step.</summary>
    private int MakeEnumerator(KeraLua.Lua state)
    {
        if (state.Type(1) != LuaType.Thread)
        {
            throw new ScriptErrorException("cs_generator: a coroutine was expected");
        }
        var thread = state.ToThread(1);
        state.SetTop(1);
        var reference = state.Ref(LuaRegistry.Index);
        PushObject(state, new LuaCoroutine(this, reference, thread));
        return 1;
    }

    /// <summary>delegate(class, fn): a delegate of a registered delegate type calling fn.</summary>
    private int MakeDelegate(KeraLua.Lua state)
    {
        var type = state.Type(1) == LuaType.UserData ? (ToObject(state, 1) as NLua.ProxyType)?.UnderlyingSystemType : null;
        if (type is null || !_types.Contains(type) || !typeof(Delegate).IsAssignableFrom(type))
        {
            throw new ScriptErrorException("delegate: argument #1 must be the class of a registered delegate type");
        }
        return PushDelegate(state, type, 2);
    }

    /// <summary>action(fn): a System.Action calling fn.</summary>
    private int MakeAction(KeraLua.Lua state) => PushDelegate(state, typeof(Action), 1);

    private int PushDelegate(KeraLua.Lua state, Type type, int functionIndex)
    {
        if (state.Type(functionIndex) != LuaType.Function)
        {
            throw new ScriptErrorException($"argument #{functionIndex} must be a function");
        }
        state.PushCopy(functionIndex);
        var function = new LuaFunctionRef(this, state.Ref(LuaRegistry.Index));
        PushObject(state, LuaDelegateFactory.Create(type, new LuaCallback(function)));
        return 1;
    }

    private LuaUpdateDispatcher CreateUpdates()
    {
        ThrowIfDisposed();
        RunBuiltin("host/updates.lua", 0, 3);
        var failed = _state.Ref(LuaRegistry.Index);
        var run = _state.Ref(LuaRegistry.Index);
        var slots = _state.Ref(LuaRegistry.Index);
        return new LuaUpdateDispatcher(this, slots, run, failed);
    }

    /// <summary>
    /// Resumes <paramref name="thread"/> from the host. Yield: true with the first yielded value
    /// (a host object, or null for anything else). End: false. Error: logged with the
    /// coroutine's traceback, false.
    /// </summary>
    internal bool ResumeFromHost(KeraLua.Lua thread, out object? yielded)
    {
        yielded = null;
        var scope = _limits.Enter();
        LuaStatus status;
        int results;
        try
        {
            status = thread.Resume(_state, 0, out results);
        }
        finally
        {
            _limits.Leave(scope);
        }
        if (status == LuaStatus.Yield)
        {
            if (results > 0 && thread.Type(-results) == LuaType.UserData)
            {
                yielded = ToObject(thread, -results);
            }
            thread.Pop(results);
            return true;
        }
        if (status != LuaStatus.OK)
        {
            _state.CheckStack(1);
            _state.Traceback(thread, _limits.Describe(status, ErrorText(thread, -1)), 0);
            ReportError(LuaApi.ToText(_state, -1) ?? string.Empty);
            _state.Pop(1);
        }
        return false;
    }
}
