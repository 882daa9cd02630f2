using System.Text;
using KeraLua;
using Mirel;
using Ostrand.Binding.Protobuf;

namespace Ostrand.Binding;

/// <summary>
/// One Lua state for downloaded scripts (NLua over KeraLua's Lua 5.4), built complete in the
/// constructor: UTF-8 strings; the modules "rapidjson", "lpeg" and "protobuf.c" in
/// package.preload; <c>require</c> searching the preloaded modules, then the loaders added with
/// <see cref="AddLoader"/>, then the layer's own scripts ("perf.memory", "perf.profiler",
/// "nlua.util"); the registered host types in the global CS table; the sandbox closed. Main
/// thread only. Disposing closes the state: every reference into it is dead from then on.
/// </summary>
/// <remarks>
/// A Lua error is a longjmp, and a longjmp over managed frames leaves the runtime's frame chain
/// pointing into dead stack (the next GC or exception inside a later callback aborts the
/// process). So no C# code of this layer raises a Lua error: host functions return a failure
/// marker that Lua code turns into the error, and every protected call (pcall, xpcall,
/// coroutine.resume, NLua's reflection entry points, the host's own calls) is entered from C#,
/// so that an error raised inside NLua lands in a native call that returns into managed code,
/// which restores the frame chain before anything else runs.
/// </remarks>
public sealed partial class LuaHost : IDisposable
{
    private const int MultipleResults = -1;

    private readonly NLua.Lua _lua;
    private readonly KeraLua.Lua _state;
    private readonly HostTypeRegistry _types;
    private readonly ResultGuard _resultGuard;
    private readonly List<Func<string, byte[]?>> _loaders = [];
    private readonly ProtobufModule _protobuf;
    private readonly ScriptLimits _limits;
    private int _failRef;
    private int _guardRef;
    private int _handlerRef;
    private int _getRef;
    private int _setRef;
    private int _protectRef;

    public LuaHost(LuaHostOptions? options = null)
    {
        options ??= new LuaHostOptions();
        LuaRuntimeLibrary.EnsureGlobal();
        _types = options.HostTypes;
        _lua = new NLua.Lua();
        _state = _lua.State;
        _limits = new ScriptLimits(options.MemoryLimit ?? ScriptLimitSettings.MemoryLimit, options.InstructionBudget ?? ScriptLimitSettings.InstructionBudget);
        _limits.Install(_state);
        _state.Encoding = Encoding.UTF8;
        _resultGuard = new ResultGuard(_lua, _types, ProtectMetatable);
        _protobuf = new ProtobufModule(this);
        CreateNatives();
        try
        {
            Bootstrap();
            RegisterNativeModules(options.NativeModulePath ?? NativeModule.ConfiguredSearchPath());
            CloseSandbox();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>NLua's interpreter of this state, for host-side conversions. Not for scripts.</summary>
    public NLua.Lua Interpreter => _lua;

    /// <summary>The raw state, for stack calls on per-frame paths.</summary>
    public KeraLua.Lua State => _state;

    public bool IsDisposed { get; private set; }

    /// <summary>The state's memory limit and the instruction budget of each call from the host, with the peaks reached so far.</summary>
    internal ScriptLimits Limits => _limits;

    /// <summary>
    /// Adds a script loader, tried after the preloaded modules and the loaders added before it:
    /// called with the name given to <c>require</c>, it returns the chunk (Lua source: a
    /// precompiled chunk fails the <c>require</c>) or null to pass. An exception becomes the error of that <c>require</c>.
    /// The loader data <c>require</c> returns beside the module value is the module name.
    /// </summary>
    public void AddLoader(Func<string, byte[]?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders.Add(loader);
    }

    /// <summary>The global of that name when it is a function (read through metatables, protected), else null.</summary>
    public LuaFunctionRef? GetGlobalFunction(string name)
    {
        ThrowIfDisposed();
        return ReadGlobal(name, LuaType.Function) ? new LuaFunctionRef(this, _state.Ref(LuaRegistry.Index)) : null;
    }

    /// <summary>The global of that name when it is a table, else null.</summary>
    public LuaTableRef? GetGlobalTable(string name)
    {
        ThrowIfDisposed();
        return ReadGlobal(name, LuaType.Table) ? new LuaTableRef(this, _state.Ref(LuaRegistry.Index)) : null;
    }

    /// <summary>Runs a chunk of Lua text and returns its results; a Lua error throws <see cref="LuaScriptException"/>.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ThrowIfDisposed();
        var top = _state.GetTop();
        PushHandler(_state);
        if (_state.LoadBuffer(Encoding.UTF8.GetBytes(chunk), "=" + chunkName, "t") != LuaStatus.OK)
        {
            var text = ErrorText(_state, -1);
            _state.SetTop(top);
            throw new LuaScriptException(text);
        }
        return CallOnStack(top + 1, 0);
    }

    /// <summary>A reference of the host's own to a function a script handed over through NLua.</summary>
    public LuaFunctionRef Ref(NLua.LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        ThrowIfDisposed();
        _lua.Push(function);
        return new LuaFunctionRef(this, _state.Ref(LuaRegistry.Index));
    }

    /// <summary>A reference of the host's own to a table a script handed over through NLua.</summary>
    public LuaTableRef Ref(NLua.LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        ThrowIfDisposed();
        _lua.Push(table);
        return new LuaTableRef(this, _state.Ref(LuaRegistry.Index));
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        ReportLimits("closed");
        IsDisposed = true;
        _lua.Dispose();
        _protobuf.Dispose();
        _limits.Dispose();
    }

    /// <summary>Logs how close the state's scripts came to the limits ("Lua state {when}: at most ... of ...").</summary>
    internal void ReportLimits(string when)
    {
        if (IsDisposed)
        {
            return;
        }
        Log.Info(
            "Lua state {0}: at most {1} KiB held of a limit of {2} KiB, at most {3} instructions in one call from the host of a budget of {4}",
            when,
            _limits.PeakMemory / 1024,
            _limits.MemoryLimit / 1024,
            _limits.PeakInstructions,
            _limits.InstructionBudget);
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    /// <summary>Pushes the message handler of the host's protected calls (error text plus traceback).</summary>
    internal void PushHandler(KeraLua.Lua state) => state.RawGetInteger(LuaRegistry.Index, _handlerRef);

    /// <summary>
    /// Calls the function above the handler at <paramref name="handlerIndex"/> with the
    /// <paramref name="argumentCount"/> values above it; returns the results converted by NLua
    /// and clears the stack down to below the handler. A Lua error throws.
    /// </summary>
    internal object?[] CallOnStack(int handlerIndex, int argumentCount)
    {
        var status = CallWithinLimits(_state, argumentCount, MultipleResults, handlerIndex);
        if (status != LuaStatus.OK)
        {
            var text = _limits.Describe(status, ErrorText(_state, -1));
            _state.SetTop(handlerIndex - 1);
            throw new LuaScriptException(text);
        }
        var results = new object?[_state.GetTop() - handlerIndex];
        for (var i = results.Length - 1; i >= 0; i--)
        {
            results[i] = _lua.Pop();
        }
        _state.SetTop(handlerIndex - 1);
        return results;
    }

    /// <summary>A protected call from the host: the memory limit applies inside, and the instruction budget (afresh unless nested in another).</summary>
    internal LuaStatus CallWithinLimits(KeraLua.Lua state, int argumentCount, int results, int handlerIndex)
    {
        var scope = _limits.Enter();
        try
        {
            return state.PCall(argumentCount, results, handlerIndex);
        }
        finally
        {
            _limits.Leave(scope);
        }
    }

    /// <summary>Logs a Lua error through the framework log: its text with the Lua traceback.</summary>
    internal static void ReportError(string text) => Log.Error("Lua error: {0}", text);

    /// <summary>The text of an error value without running metamethods (which could raise).</summary>
    internal string ErrorText(KeraLua.Lua state, int index) => state.Type(index) switch
    {
        LuaType.String or LuaType.Number => LuaApi.ToText(state, index) ?? state.ToNumber(index).ToString(System.Globalization.CultureInfo.InvariantCulture),
        LuaType.UserData => ToObject(state, index)?.ToString() ?? "userdata",
        var type => "(error object is a " + state.TypeName(type) + " value)",
    };

    /// <summary>Pushes the global <paramref name="name"/> when it has the type asked for; true when pushed.</summary>
    private bool ReadGlobal(string name, LuaType type)
    {
        var top = _state.GetTop();
        PushHandler(_state);
        _state.RawGetInteger(LuaRegistry.Index, _getRef);
        _state.PushGlobalTable();
        LuaApi.PushText(_state, name);
        if (CallWithinLimits(_state, 2, 1, top + 1) != LuaStatus.OK || _state.Type(-1) != type)
        {
            _state.SetTop(top);
            return false;
        }
        _state.Remove(top + 1);
        return true;
    }
}
