/*
 * Compares script callbacks driven by an engine frame with direct protected Lua calls, and
 * component creation with and without a callback. Setup starts the engine, installs a fresh Lua
 * module as the shared instance, defines the script functions and binds a lasting batch of
 * components named 'frame'. The binding benchmarks call the same functions through held
 * references, under the separate name 'batch'. Cleanup puts the earlier module instance back.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using Mirel;
using Ostrand.Binding;

namespace Bench;

/// <summary>
/// Per-frame script calls: one engine frame of 10,000 bound components that each have a Lua
/// update made by util.action, per call, against raw KeraLua calls of a Lua function from the host
/// (a registry reference, a protected call); and creating, binding and destroying 10,000 such
/// components from a script, against the same without the per-frame callback.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptUpdateBenchmarks : IDisposable
{
    public const int Count = 10_000;

    /// <summary>
    /// Read when the benchmark object is constructed, before Setup replaces the shared instance, so
    /// that Dispose can restore it.
    /// </summary>
    private readonly LuaModule _previous = LuaModule.Instance;
    private Testing.TestEngine _engine = null!;
    private LuaModule _module = null!;
    private LuaFunctionRef _bind = null!;
    private LuaFunctionRef _destroy = null!;
    private int _emptyRef;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Testing.TestEngine();
        _module = new LuaModule();
        LuaModule.Instance = _module;
        var host = _module.getEvn();
        // Each component with an update gets its own closure and its own ticks counter. The
        // objects are stored in batches under the given name, which is how destroy finds them
        // later; it then clears the entry, so the name can be bound again.
        host.DoString("""
            local util = require 'nlua.util'
            local SceneObject, LuaBehaviour, Destroy = CS.Engine.Core.SceneObject, CS.Mirel.LuaBehaviour, CS.Engine.Core.EngineObject.DestroyImmediate
            local batches = {}
            function bind(name, n, withUpdate)
                local objects = {}
                for i = 1, n do
                    local o = SceneObject(name .. i)
                    local c = LuaBehaviour.Bind(o, {})
                    if withUpdate then
                        local ticks = 0
                        c:SetOnUpdateEvent(util.action(function() ticks = ticks + 1 end))
                    end
                    objects[i] = o
                end
                batches[name] = objects
            end
            function destroy(name)
                for _, o in ipairs(batches[name]) do Destroy(o) end
                batches[name] = nil
            end
            function empty() end
            """, "bench");
        _bind = host.GetGlobalFunction("bind")!;
        _destroy = host.GetGlobalFunction("destroy")!;
        host.DoString($"bind('frame', {Count}, true)");
        // Stepping here keeps the first-frame work of the new components out of the measurement.
        _engine.Step(2);
        host.State.GetGlobal("empty");
        // Ref pops the function that GetGlobal pushed and returns its registry key, so the Lua
        // stack ends at the height it had before.
        _emptyRef = host.State.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        // The function references are released while the module they came from is still alive, and
        // the shared instance is restored before that module is disposed.
        _bind.Dispose();
        _destroy.Dispose();
        LuaModule.Instance = _previous;
        _module.Dispose();
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(OperationsPerInvoke = Count)]
    [BenchmarkCategory("frame")]
    public void FrameOfScriptUpdates() => _engine.Step();

    [Benchmark(OperationsPerInvoke = Count, Baseline = true)]
    [BenchmarkCategory("frame")]
    public void RawKeraLuaCalls()
    {
        var state = _module.getEvn().State;
        for (var i = 0; i < Count; i++)
        {
            // Pushes the function, which PCall then pops along with its zero arguments; with zero
            // results requested, the stack does not grow over the 10,000 rounds.
            state.RawGetInteger(LuaRegistry.Index, _emptyRef);
            state.PCall(0, 0, 0);
        }
    }

    [Benchmark]
    [BenchmarkCategory("binding")]
    public bool CreateBindDestroyWithUpdates() => BindAndDestroy(withUpdate: true);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("binding")]
    public bool CreateBindDestroyWithoutUpdates() => BindAndDestroy(withUpdate: false);

    private bool BindAndDestroy(bool withUpdate)
    {
        var call = _bind.Begin();
        call.Push("batch");
        call.Push((long)Count);
        call.Push(withUpdate);
        var bound = call.Invoke();
        var destroy = _destroy.Begin();
        destroy.Push("batch");
        // Destroy is invoked only if the bind succeeded. Each successful run removes what it
        // created, so the next one starts with the same number of live objects.
        return bound && destroy.Invoke();
    }
}
