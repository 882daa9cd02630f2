using Engine.Core;
using Engine.Loop;
using Ostrand.Binding;

namespace Mirel;

/// <summary>
/// A component whose behaviour is a Lua table of the Lua module's state: binding puts the
/// component into the table's "_controller" and calls its "awake"; the engine's start and
/// destroy reach "start" and "onDestroy" (the table is the first argument of every call, so
/// scripts define them with the colon syntax); a per-frame callback may be set. Functions the
/// table lacks are remembered until the next binding. Engine callbacks call through the raw
/// stack path: a Lua error there is logged with its traceback and the frame goes on. Main thread.
/// </summary>
/// <remarks>
/// A per-frame callback made by <c>util.action</c> is not called by each component: while the
/// component is started, enabled and active its function is armed in the state's
/// <see cref="LuaUpdateDispatcher"/>, and the first of these components to update in a frame runs
/// all of them with one call into Lua. Other callbacks are invoked by the component's own update.
/// </remarks>
public partial class LuaBehaviour : Behaviour
{
    /// <summary>For scripts; the host never reads it.</summary>
    public string LuaPath = string.Empty;

    /// <summary>The bound table as scripts see it; null until bound.</summary>
    public NLua.LuaTable? _cacheTable;

    private readonly HashSet<string> _luaFilterFunctions = new(StringComparer.Ordinal);
    private LuaTableRef? _table;
    private Action? _onUpdateEvent;
    private bool _started;
    private LuaUpdateDispatcher? _dispatcher;
    private int _updateSlot;

    /// <summary>The object's <see cref="LuaBehaviour"/> (a subclass counts) or a new one, bound to <paramref name="table"/>.</summary>
    public static LuaBehaviour Bind(SceneObject go, NLua.LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(go);
        var behaviour = go.GetComponent<LuaBehaviour>() ?? AddNew<LuaBehaviour>(go);
        behaviour.bindTable(table);
        return behaviour;
    }

    /// <summary>Keeps <paramref name="table"/> (dropping the previous one), sets its "_controller" and calls its "awake".</summary>
    public void bindTable(NLua.LuaTable table)
    {
        _luaFilterFunctions.Clear();
        Keep(table);
        _table!.Set("_controller", this);
        CallAwake();
    }

    /// <summary>
    /// Calls the table's function <paramref name="funcName"/> (a dotted path into nested tables
    /// is allowed) with the table and <paramref name="args"/>, and returns its results; null
    /// when nothing is bound or the table has no such function. A Lua error throws
    /// <see cref="LuaScriptException"/> to the caller.
    /// </summary>
    public object?[]? CallLuaFunction(string funcName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        using var function = FindFunction(funcName);
        return function?.Invoke([_cacheTable, .. args]);
    }

    /// <summary>Replaces the per-frame callback; null stops it. Scripts pass <c>util.action(fn)</c>, whose errors are logged.</summary>
    public void SetOnUpdateEvent(Action? callback)
    {
        _onUpdateEvent = callback;
        RefreshUpdateSlot();
    }

    public void AddOnUpdateEvent(Action callback)
    {
        _onUpdateEvent += callback;
        RefreshUpdateSlot();
    }

    public void RemoveOnUpdateEvent(Action callback)
    {
        _onUpdateEvent -= callback;
        RefreshUpdateSlot();
    }

    public NLua.LuaTable? GetLuaTable() => _cacheTable;

    /// <summary>The bound table for host code (null until bound, dead after a rebuild of the state).</summary>
    public LuaTableRef? TableRef => _table;

    protected static T AddNew<T>(SceneObject go)
        where T : LuaBehaviour, new()
    {
        var behaviour = go.AddComponent<T>();
        behaviour.LuaPath = string.Empty;
        return behaviour;
    }

    /// <summary>Drops the previous table and keeps <paramref name="table"/> (host reference and script view).</summary>
    protected void Keep(NLua.LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var next = LuaModule.Instance.getEvn().Ref(table);
        _table?.Dispose();
        _cacheTable?.Dispose();
        _table = next;
        _cacheTable = table;
    }

    /// <summary>"awake" with (table, table, component).</summary>
    protected void CallAwake() => CallWithTableTwiceAndSelf("awake");

    /// <summary>The engine's call of a table function with the table and <paramref name="argument"/>; an error is logged.</summary>
    protected void CallEngineFunction(string funcName, object? argument)
    {
        using var function = FindFunction(funcName);
        function?.TryCall(_table!, argument);
    }

    protected override void Start()
    {
        _started = true;
        RefreshUpdateSlot();
        using var function = FindFunction("start");
        function?.TryCall(_table!);
    }

    protected override void OnEnable() => RefreshUpdateSlot();

    protected override void OnDisable() => RefreshUpdateSlot();

    protected override void Update()
    {
        if (_dispatcher is not null)
        {
            _dispatcher.RunFrame(Time.frameCount);
        }
        else
        {
            _onUpdateEvent?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        _started = false;
        RefreshUpdateSlot();
        CallWithTableTwiceAndSelf("onDestroy");
    }

    /// <summary>Arms the script function of the per-frame callback while the component updates, and disarms it otherwise.</summary>
    private void RefreshUpdateSlot()
    {
        _dispatcher?.Disarm(_updateSlot);
        _dispatcher = null;
        if (_started && IsActiveAndEnabled && LuaHost.ScriptFunctionOf(_onUpdateEvent) is { } function)
        {
            _dispatcher = function.Host.Updates;
            _updateSlot = _dispatcher.Arm(function);
        }
    }

    /// <summary>The table function <paramref name="funcName"/> with (table, table, component), as awake and destruction call it; an error is logged.</summary>
    private void CallWithTableTwiceAndSelf(string funcName)
    {
        using var function = FindFunction(funcName);
        if (function is null)
        {
            return;
        }
        var call = function.Begin();
        call.Push(_table);
        call.Push(_table);
        call.PushObject(this);
        call.Invoke();
    }

    /// <summary>The function at <paramref name="funcName"/> in the bound table, looked up afresh; null (and remembered) when missing.</summary>
    private LuaFunctionRef? FindFunction(string funcName)
    {
        ArgumentNullException.ThrowIfNull(funcName);
        if (_table is not { IsAlive: true } || _luaFilterFunctions.Contains(funcName))
        {
            return null;
        }
        var function = funcName.Contains('.', StringComparison.Ordinal) ? FindByPath(funcName) : _table.GetFunction(funcName);
        if (function is null)
        {
            _luaFilterFunctions.Add(funcName);
        }
        return function;
    }

    private LuaFunctionRef? FindByPath(string path)
    {
        var parts = path.Split('.');
        var host = _table!.Host;
        LuaTableRef? owned = null;
        var current = _table;
        try
        {
            for (var i = 0; i < parts.Length - 1; i++)
            {
                if (current.Get(parts[i]) is not NLua.LuaTable next)
                {
                    return null;
                }
                using (next)
                {
                    var nextRef = host.Ref(next);
                    owned?.Dispose();
                    owned = nextRef;
                    current = nextRef;
                }
            }
            return current.GetFunction(parts[^1]);
        }
        finally
        {
            owned?.Dispose();
        }
    }
}
