/*
 * Checks calls from C# into Lua and back through the binding's function, table and delegate
 * wrappers, above all what happens when the Lua side fails. The constructor loads one chunk of
 * globals that the tests fetch by name. Raw calls go through Begin, Push and Invoke, and report
 * failure by a log entry and a false result, while converted calls throw. Wrappers depend on the
 * Lua state and stop working once the host is disposed.
 */
using Engine.Diagnostics;
using Ostrand.Binding;

namespace Client.Tests.Scripting;

public sealed class CallbackTests : IDisposable
{
    private readonly ScriptFixture _scripts = new();

    /// <summary>
    /// The chunk name and the line of fail within it appear in expected messages as 'callbacks:6',
    /// so adding or removing a line above fail breaks those tests.
    /// </summary>
    public CallbackTests() => _scripts.Host.DoString("""
        util = require 'nlua.util'
        Base = {}
        Base.__index = Base
        function Base:greet(name) return self.prefix .. name end
        widget = setmetatable({ prefix = 'hi ' }, Base)
        function fail(message) error(message) end
        function sum(a, b, c, d, e) return a + b + (c and 1 or 0) + #d + (e and e.n or 0) end
        strict = setmetatable({}, { __index = function(_, k) error('no field ' .. k) end })
        """, "callbacks");

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void A_failing_raw_call_logs_the_lua_traceback_and_returns_false()
    {
        using var fail = _scripts.Host.GetGlobalFunction("fail")!;
        using var log = new LogCapture();
        var call = fail.Begin();
        call.Push("bad thing");
        // The error does not reach the caller as an exception; the return value is the sign of
        // failure and the traceback goes to the log.
        Assert.False(call.Invoke());
        var error = Assert.Single(log.Messages(LogType.Error));
        Assert.Contains("Lua error: callbacks:6: bad thing\nstack traceback:", error, StringComparison.Ordinal);
        Assert.Contains("in function 'fail'", error, StringComparison.Ordinal);
        // A failed call must also leave the Lua stack empty, or repeated failures would fill it
        // up.
        Assert.Equal(0, _scripts.Host.State.GetTop());
    }

    [Fact]
    public void Raw_calls_pass_values_and_take_one_result()
    {
        using var sum = _scripts.Host.GetGlobalFunction("sum")!;
        using var table = _scripts.Host.GetGlobalTable("widget")!;
        // The field is set before the call because sum reads e.n from the same table.
        table.Set("n", 100L);
        var call = sum.Begin();
        call.Push(2L);
        call.Push(0.5);
        call.Push(true);
        call.Push("four");
        call.Push(table);
        Assert.True(call.Invoke(out var result));
        // 2 + 0.5 + 1 for true + 4 for the length of 'four' + 100 from the table's n = 107.5, so a
        // lost or reordered argument would show.
        Assert.Equal(107.5, result);
        Assert.Equal(0, _scripts.Host.State.GetTop());
    }

    [Fact]
    public void Table_fields_are_read_through_metatables_and_failures_are_logged()
    {
        using var widget = _scripts.Host.GetGlobalTable("widget")!;
        // The widget table has no greet of its own; it is found through the metatable's __index,
        // Base.
        using var greet = widget.GetFunction("greet")!;
        Assert.True(greet.TryCall(widget, "you"));
        // Self is passed here as the interpreter's own value for the table instead of the wrapper
        // used above; both forms must work.
        Assert.Equal(["hi you"], greet.Invoke(widget.Host.Interpreter["widget"], "you"));
        Assert.Equal("hi ", widget.Get("prefix"));
        using var strict = _scripts.Host.GetGlobalTable("strict")!;
        using var log = new LogCapture();
        // The __index function of strict raises an error for a missing key, which the lookup turns
        // into null plus a log entry.
        Assert.Null(strict.GetFunction("missing"));
        Assert.Contains("no field missing", Assert.Single(log.Messages(LogType.Error)), StringComparison.Ordinal);
        // A global of the wrong type, here a table asked for as a function, gives null just like
        // the missing name on the next line.
        Assert.Null(_scripts.Host.GetGlobalFunction("widget"));
        Assert.Null(_scripts.Host.GetGlobalTable("nothing"));
    }

    [Fact]
    public void A_failing_converted_call_throws_with_the_traceback()
    {
        using var fail = _scripts.Host.GetGlobalFunction("fail")!;
        // Unlike the raw call, this form puts the message and the traceback into the exception, so
        // the caller has to handle it.
        var e = Assert.Throws<LuaScriptException>(() => fail.Invoke("thrown"));
        Assert.StartsWith("callbacks:6: thrown\nstack traceback:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Delegates_made_from_lua_functions_run_them_and_log_their_errors()
    {
        var probe = new ScriptProbe();
        // The probe becomes a Lua global, so the chunks below can call its methods and assign its
        // Notify delegate.
        _scripts.Host.Interpreter["probe"] = probe;
        var result = _scripts.RunOne("""
            local doubled = probe:Apply(util.delegate(CS.Client.Tests.Scripting.ScriptProbe.Callback, function(v) return v * 2 end), 21)
            probe.Notify = util.action(function() notified = (notified or 0) + 1 end)
            return doubled
            """);
        Assert.Equal(42L, result);
        probe.Notify();
        probe.Notify();
        Assert.Equal(2L, _scripts.RunOne("return notified"));
        using var log = new LogCapture();
        // The failing Lua function cannot supply a value, so the delegate yields 0, the default,
        // and the error is logged instead of thrown through Apply.
        Assert.Equal(0L, _scripts.RunOne("return probe:Apply(util.delegate(CS.Client.Tests.Scripting.ScriptProbe.Callback, function() error('in delegate') end), 1)"));
        Assert.Contains("in delegate", Assert.Single(log.Messages(LogType.Error)), StringComparison.Ordinal);
        Assert.Contains("must be the class of a registered delegate type",
            _scripts.RunError("util.delegate(CS.Engine.Core.SceneObject, print)"), StringComparison.Ordinal);
    }

    [Fact]
    public void References_die_with_their_state()
    {
        var function = _scripts.Host.GetGlobalFunction("fail")!;
        Assert.True(function.IsAlive);
        // The host goes first on purpose, while the function wrapper still refers to it. From then
        // on TryCall returns false, Begin throws, and disposing the wrapper must still work
        // without an exception.
        _scripts.Host.Dispose();
        Assert.False(function.IsAlive);
        Assert.False(function.TryCall());
        Assert.Throws<ObjectDisposedException>(() => function.Begin());
        function.Dispose();
    }
}
