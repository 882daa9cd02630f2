/*
 * Tests that Lua coroutines run as engine fibers: they resume with the frames, obey engine waits,
 * log their errors and end with their host object. Start runs a chunk that returns a function and
 * calls that function with the FiberHost component. The scripts record progress in the Lua global
 * log, which Log reads back as one line. Frames pass when a test calls Engine.Step, so the frame
 * numbers in the expectations follow from the steps taken.
 */
using Engine.Core;
using Engine.Diagnostics;
using Ostrand.Binding;

namespace Client.Tests.Scripting;

public sealed class FiberTests : IDisposable
{
    private readonly ScriptFixture _scripts = new();
    private readonly FiberHost _component = new SceneObject("fiber host").AddComponent<FiberHost>();

    /// <summary>
    /// Both names are globals because the chunks run by Start and Log are compiled separately and
    /// could not see locals of this one.
    /// </summary>
    public FiberTests() => _scripts.Host.DoString("util = require 'nlua.util' log = {}", "setup");

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void A_coroutine_runs_as_a_fiber_through_engine_waits()
    {
        Start("""
            return function(host)
                local Time = CS.Engine.Loop.Time
                local function note(text) log[#log + 1] = text .. '@' .. Time.frameCount end
                host:StartFiber(util.cs_generator(function(tag)
                    note(tag)
                    coroutine.yield()
                    note('next')
                    local started = Time.time
                    coroutine.yield(CS.Engine.Fibers.WaitForSeconds(0.5))
                    note(Time.time - started >= 0.5 and 'waited' or 'early')
                    coroutine.yield(util.cs_generator(function() coroutine.yield() note('nested') end))
                    note('end')
                end, 'start'))
            end
            """);
        // StartFiber itself runs the coroutine to its first yield, so the tag is noted in frame 0,
        // before any step.
        Assert.Equal("start@0", Log());
        _scripts.Engine.Step();
        Assert.Equal("start@0 next@1", Log());
        // The wait begins in frame 1, so at frame 30 only 29/60 of a second, about 0.483, has
        // passed.
        _scripts.Engine.Step(29);
        Assert.DoesNotContain("waited", Log(), StringComparison.Ordinal);
        // Half a second of 60 frames: the wait ends on frame 31 or, by rounding, 32.
        _scripts.Engine.Step(3);
        Assert.Matches(@"^start@0 next@1 waited@(31 nested@32 end@32|32 nested@33)", Log());
        _scripts.Engine.Step();
        Assert.Matches(@"nested@(32|33) end@(32|33)$", Log());
    }

    [Fact]
    public void An_error_in_a_fiber_is_logged_with_its_traceback_and_the_frame_loop_goes_on()
    {
        using var log = new LogCapture();
        Start("""
            return function(host)
                host:StartFiber(util.cs_generator(function()
                    coroutine.yield()
                    local t = nil
                    return t.field
                end))
                host:StartFiber(util.cs_generator(function()
                    for i = 1, 3 do coroutine.yield() log[#log + 1] = 'tick' .. i end
                end))
            end
            """);
        // The first fiber fails in the first step; the second needs three resumes for its ticks
        // and a fourth to leave its loop.
        _scripts.Engine.Step(4);
        Assert.Equal("tick1 tick2 tick3", Log());
        var error = Assert.Single(log.Messages(LogType.Error));
        // The chunk is named "fibers" and t.field stands on its fifth line, inside the function
        // opened on the second.
        Assert.Contains("Lua error: fibers:5: attempt to index a nil value (local 't')", error, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", error, StringComparison.Ordinal);
        Assert.Contains("fibers:5: in function <fibers:2>", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stopped_fiber_releases_its_coroutine()
    {
        var coroutine = (LuaCoroutine)Assert.Single(Start("""
            return function(host)
                local steps = util.cs_generator(function() while true do coroutine.yield() end end)
                host:StartFiber(steps)
                return steps
            end
            """))!;
        _scripts.Engine.Step(2);
        Assert.False(coroutine.IsFinished);
        // The coroutine loops forever, so it can only finish by being released along with the
        // destroyed host object.
        EngineObject.Destroy(_component.SceneObject);
        _scripts.Engine.Step();
        Assert.True(coroutine.IsFinished);
        Assert.False(coroutine.MoveNext());
    }

    /// <summary>
    /// The chunk's first result must be a function; its reference is released after the one call,
    /// while the returned values go to the caller.
    /// </summary>
    private object?[] Start(string script)
    {
        var start = (NLua.LuaFunction)_scripts.Host.DoString(script, "fibers")[0]!;
        using var function = _scripts.Host.Ref(start);
        return function.Invoke(_component);
    }

    private string Log() => (string)_scripts.RunOne("return table.concat(log, ' ')")!;
}
