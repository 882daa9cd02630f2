/*
 * Runs hostile chunks through one ScriptFixture whose host has a 64 MiB memory limit and a budget
 * of 50 million instructions per call. The tests expect the limit's own message, either from the
 * failed call or, where the engine calls into Lua through a delegate or a fiber, from the error
 * log. Several then run a harmless chunk on the same host, to show that a failure leaves the Lua
 * state usable. The last two cover metatables, through which a script could otherwise run code
 * outside a call or change every string.
 */
using Engine.Diagnostics;
using Ostrand.Binding;

namespace Client.Tests.Scripting;

/// <summary>Scripts that would take all memory or all time, run through the script host with lowered limits.</summary>
public sealed class ScriptLimitsTests : IDisposable
{
    /// <summary>
    /// Has to lie between the loops used below: 1e7 rounds of two or so instructions must fit, 1e8
    /// rounds must not.
    /// </summary>
    private const long Budget = 50_000_000;

    private readonly ScriptFixture _scripts = new(new LuaHostOptions
    {
        HostTypes = ScriptFixture.TestTypes(),
        MemoryLimit = 64L * 1024 * 1024,
        InstructionBudget = Budget,
    });

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// The limit is reached in different ways: by one request of 1 GiB (2^30 bytes), by very many
    /// small tables that stay referenced, and by a string that doubles each round.
    /// </summary>
    [Theory]
    [InlineData("return string.rep('x', 2^30)")]
    [InlineData("local t = {} for i = 1, 6 do t[i] = string.rep(tostring(i), 2^30) end return #t")]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = { i } end")]
    [InlineData("local s = 'x' while true do s = s .. s end")]
    public void Memory_past_the_limit_fails_the_call_with_the_limit_named_and_the_state_stays_usable(string chunk)
    {
        Assert.Contains("the scripts' memory limit of 64 MiB is reached", _scripts.RunError(chunk), StringComparison.Ordinal);

        // A full collection frees what the failed chunk left behind before the memory in use is
        // measured.
        _scripts.Host.Interpreter.State.GarbageCollector(KeraLua.LuaGC.Collect, 0);
        Assert.Equal("ok 2", _scripts.RunOne("return 'ok ' .. #string.rep('x', 2)"));
        Assert.InRange(_scripts.Host.Limits.MemoryInUse, 1, 64L * 1024 * 1024);
    }

    [Fact]
    public void A_script_catching_memory_errors_is_still_bounded()
    {
        // A count of 6 means that each request failed anew: catching one memory error neither
        // raises the limit for the next nor ends the script.
        Assert.Equal(6L, _scripts.RunOne("local n = 0 for i = 1, 6 do if not pcall(string.rep, 'x', 2^30) then n = n + 1 end end return n"));
    }

    /// <summary>
    /// Apart from the first, the chunks put pcall, xpcall or a coroutine around work that would go
    /// on forever. An error that these could swallow would just start the next round, so the budget
    /// error has to get past them to the host.
    /// </summary>
    [Theory]
    [InlineData("while true do end")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("while true do xpcall(function() while true do end end, function(e) return e end) end")]
    [InlineData("while true do coroutine.resume(coroutine.create(function() while true do end end)) end")]
    [InlineData("coroutine.wrap(function() while true do pcall(error, 'x') end end)()")]
    [InlineData("local function f() return pcall(f) end while true do f() end")]
    [InlineData("while true do pcall(string.rep, 'x', 10) end")]
    public void A_call_past_its_instruction_budget_fails_whatever_the_script_catches(string chunk) =>
        Assert.Contains($"script exceeded its instruction budget of {Budget} instructions", _scripts.RunError(chunk), StringComparison.Ordinal);

    [Fact]
    public void Each_call_from_the_host_has_a_budget_of_its_own()
    {
        const string Loop = "local n = 0 for i = 1, 1e7 do n = n + 1 end return n";

        // At two instructions or more per round, five loops need at least 100 million together,
        // twice the budget, so they pass only if the count starts again with each call.
        for (var call = 0; call < 5; call++)
        {
            Assert.Equal(10_000_000L, _scripts.RunOne(Loop));
        }
        Assert.Contains("instruction budget", _scripts.RunError("for i = 1, 1e8 do end"), StringComparison.Ordinal);
        Assert.Equal(10_000_000L, _scripts.RunOne(Loop));
        // The call that was stopped sets the peak, and it may run past the budget by up to one
        // HookInterval before it is noticed.
        Assert.InRange(_scripts.Host.Limits.PeakInstructions, Budget, Budget + ScriptLimits.HookInterval);
    }

    [Fact]
    public void A_lua_function_the_host_calls_as_a_delegate_is_held_to_the_budget_and_its_error_logged()
    {
        using var log = new LogCapture();
        var probe = Assert.IsType<ScriptProbe>(_scripts.RunOne("""
            local probe = CS.Client.Tests.Scripting.ScriptProbe.Create()
            probe.Notify = function() while true do end end
            return probe
            """));

        // Returns normally although the Lua function was cut off: the error goes to the log and is
        // not thrown at the C# caller.
        probe.Notify();

        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("instruction budget", StringComparison.Ordinal));
        Assert.Equal(3L, _scripts.RunOne("return 1 + 2"));
    }

    [Fact]
    public void A_fiber_s_coroutine_is_held_to_the_budget_of_each_step()
    {
        using var log = new LogCapture();
        var host = new Engine.Core.SceneObject("fiber host").AddComponent<FiberHost>();
        // The three yields come first, so the endless loop is reached in a later step of the fiber
        // and not inside the call that starts it.
        var start = Assert.IsType<NLua.LuaFunction>(_scripts.RunOne("""
            local util = require 'nlua.util'
            return function(host)
                host:StartFiber(util.cs_generator(function()
                    for i = 1, 3 do coroutine.yield() end
                    while true do end
                end))
            end
            """));
        using var call = _scripts.Host.Ref(start);

        call.Invoke(host);
        _scripts.Engine.Step(5);

        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("instruction budget", StringComparison.Ordinal));
    }

    [Fact]
    public void Finalizers_of_script_tables_are_refused()
    {
        // The error comes from setmetatable itself, so no finalizer is ever attached; the next
        // line shows that other metamethods still work.
        Assert.Contains("__gc metamethods are not available to scripts", _scripts.RunError("setmetatable({}, { __gc = function() while true do end end })"), StringComparison.Ordinal);
        Assert.Equal("kept", _scripts.RunOne("return setmetatable({}, { __index = function() return 'kept' end }).anything"));
    }

    [Fact]
    public void The_string_metatable_is_kept_from_scripts_and_string_methods_still_work()
    {
        // getmetatable('') gives scripts false instead of the table, which is why the assignment
        // fails as indexing a boolean.
        Assert.Contains("attempt to index a boolean value", _scripts.RunError("getmetatable('').__index = function() return 'hijacked' end"), StringComparison.Ordinal);
        Assert.Equal("false ABC", _scripts.RunOne("return tostring(getmetatable('')) .. ' ' .. ('abc'):upper()"));
    }
}
