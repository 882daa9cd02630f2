/*
 * Tests the components that tie a Lua table to a scene object: life-cycle calls, calls by name,
 * pointer events, per-frame callbacks, control lookup and child creation. The Bind helper attaches
 * a table literal to the shared object _go and leaves it in the Lua global tbl, so later chunks
 * can change the bound table. Callbacks record what happened through note, and the fixture's Log
 * returns those notes in order. Start, updates and destruction need Engine.Step, while awake and
 * pointer events run within the call that causes them.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.EventSystems;
using Engine.Physics;
using Mirel;

namespace Client.Tests.Scripting;

public sealed class LuaBehaviourTests : IDisposable
{
    private readonly BoundScripts _scripts = new();
    private readonly SceneObject _go = new("widget");

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void Binding_calls_awake_at_once_start_on_the_first_frame_and_onDestroy_at_the_end()
    {
        // awake runs inside Bind, when _controller is already set on the table. The table arrives
        // both as self and as the next argument, which rawequal confirms.
        var behaviour = Bind("LuaBehaviour", """
            {
                awake = function(self, t, c) note('awake:' .. tostring(rawequal(self, t)) .. ':' .. tostring(self._controller == c)) end,
                start = function(self, ...) note('start:' .. select('#', ...)) end,
                onDestroy = function(self, t, c) note('destroy:' .. tostring(rawequal(self, t)) .. ':' .. c.LuaPath .. '.') end,
            }
            """);
        Assert.Equal("awake:true:true", _scripts.Log());
        Assert.Equal(string.Empty, behaviour.LuaPath);
        _scripts.Engine.Step();
        Assert.Equal("awake:true:true start:0", _scripts.Log());
        // Destruction reaches the table during the next step. The LuaPath is empty here, so the
        // dot that ends the note directly follows the colon.
        EngineObject.Destroy(_go);
        _scripts.Engine.Step();
        Assert.Equal("awake:true:true start:0 destroy:true:.", _scripts.Log());
    }

    [Fact]
    public void A_table_without_start_passes_its_first_frame_silently_and_start_is_remembered_missing()
    {
        using var log = new LogCapture();
        var behaviour = Bind("LuaBehaviour", "{}");
        _scripts.Engine.Step(2);
        // start was looked up and found missing in the first frame. Adding it to the same table
        // afterwards has no effect, even for an explicit call by name.
        _scripts.Run("tbl.start = function() note('late start') end");

        Assert.Empty(log.Messages(LogType.Error));
        Assert.Null(behaviour.CallLuaFunction("start"));
        Assert.Equal(string.Empty, _scripts.Log());
    }

    [Fact]
    public void CallLuaFunction_passes_the_table_first_follows_dotted_paths_and_sees_replaced_functions()
    {
        // A function reached by a dotted path still gets the bound table as self, not helpers:
        // base is read from the outer table, giving 100 + 2 * 3 = 106.
        var behaviour = Bind("LuaBehaviour", """
            { helpers = { twice = function(self, n) return self.base + 2 * n end }, base = 100 }
            """);
        _scripts.Run("function tbl:count(...) return select('#', ...), rawequal(self, tbl) end");

        Assert.Equal([0L, true], behaviour.CallLuaFunction("count"));
        // A null argument still counts, so select('#') sees two values; self is not among them.
        Assert.Equal([2L, true], behaviour.CallLuaFunction("count", "a", null));
        Assert.Equal([106L], behaviour.CallLuaFunction("helpers.twice", 3));
        // A function that was already called is picked up anew when replaced, unlike one
        // remembered as missing.
        _scripts.Run("function tbl:count() return 'replaced' end");
        Assert.Equal(["replaced"], behaviour.CallLuaFunction("count"));
        // A missing function gives null, whereas an error inside an existing one is thrown to the
        // caller.
        Assert.Null(behaviour.CallLuaFunction("helpers.none"));
        Assert.Throws<Ostrand.Binding.LuaScriptException>(() => behaviour.CallLuaFunction("helpers.twice", "x"));
    }

    [Fact]
    public void Rebinding_to_a_table_that_has_a_missing_function_reaches_it()
    {
        // The notifier has to be on the object before Bind, because binding is what links it to
        // the behaviour.
        var notifier = _go.AddComponent<PointerEventNotifier>();
        Bind("Lua3DBehaviour", "{ name = 'A' }");
        var data = new PointerEventData(null) { clickCount = 2 };
        // This click finds no onPointerClick in table A. Binding table B must drop that memory, or
        // the second click would be lost too; the log then holds only B:2, with the click count
        // from the event data.
        Click(data);
        Bind("Lua3DBehaviour", "{ name = 'B', onPointerClick = function(self, e) note(self.name .. ':' .. e.clickCount) end }");
        Click(data);

        Assert.NotNull(notifier.Proxy);
        Assert.Equal("B:2", _scripts.Log());
    }

    [Fact]
    public void Pointer_events_reach_the_table_through_the_notifier_but_drops_never_do()
    {
        _go.AddComponent<PointerEventNotifier>();
        Bind("Lua3DBehaviour", """
            {
                onPointerClick = function() note('click') end, onPointerDown = function() note('down') end,
                onPointerUp = function() note('up') end, onPointerEnter = function() note('enter') end,
                onPointerExit = function() note('exit') end, onBeginDrag = function() note('begin') end,
                onDrag = function() note('drag') end, onEndDrag = function() note('end') end,
                onDrop = function() note('drop') end,
            }
            """);
        var data = new PointerEventData(null);
        ExecuteEvents.Execute(_go, data, ExecuteEvents.pointerEnterHandler);
        ExecuteEvents.Execute(_go, data, ExecuteEvents.pointerDownHandler);
        ExecuteEvents.Execute(_go, data, ExecuteEvents.beginDragHandler);
        ExecuteEvents.Execute(_go, data, ExecuteEvents.dragHandler);
        // Execute returns false because nothing on the object handles drops, so onDrop is not
        // called although the table defines it.
        Assert.False(ExecuteEvents.Execute(_go, data, ExecuteEvents.dropHandler));
        ExecuteEvents.Execute(_go, data, ExecuteEvents.endDragHandler);
        ExecuteEvents.Execute(_go, data, ExecuteEvents.pointerUpHandler);
        Click(data);
        ExecuteEvents.Execute(_go, data, ExecuteEvents.pointerExitHandler);

        Assert.Equal("enter down begin drag end up click exit", _scripts.Log());
    }

    [Fact]
    public void Notifiers_without_a_proxy_or_not_linked_at_binding_pass_nothing_on()
    {
        using var log = new LogCapture();
        var lone = new SceneObject("lone").AddComponent<PointerEventNotifier>();
        // The notifier accepts the event, hence true, even though it has no proxy to pass it to.
        Assert.True(ExecuteEvents.Execute(lone.SceneObject, new PointerEventData(null), ExecuteEvents.pointerClickHandler));

        // LuaBehaviour.Bind rebinds an existing Lua3DBehaviour but links no notifier.
        var existing = Bind("Lua3DBehaviour", "{ onPointerClick = function() note('click') end }");
        var late = _go.AddComponent<PointerEventNotifier>();
        // The second Bind returns the existing component. The notifier was added after the first
        // Bind, so its Proxy stays null and the click goes nowhere.
        Assert.Same(existing, Bind("LuaBehaviour", "{ onPointerClick = function() note('click') end }"));
        Click(new PointerEventData(null));

        Assert.Null(late.Proxy);
        Assert.Equal(string.Empty, _scripts.Log());
        Assert.Empty(log.Messages(LogType.Error));
    }

    /// <summary>
    /// awake fails inside Bind, start in the first step and onPointerClick in Click. None of these
    /// throws into the test; each leaves one logged error, and their order matches the calls.
    /// </summary>
    [Fact]
    public void Lua_errors_in_engine_callbacks_are_logged_with_their_traceback_and_frames_go_on()
    {
        using var log = new LogCapture();
        _go.AddComponent<PointerEventNotifier>();
        Bind("Lua3DBehaviour", """
            {
                awake = function() error('awake failed') end,
                start = function() error('start failed') end,
                onPointerClick = function(self, e) local none = nil return none.x end,
            }
            """);
        _scripts.Engine.Step();
        Click(new PointerEventData(null));
        // A separate object with a per-frame callback shows that frames still run after the
        // errors: three steps give a tick of 3.
        _scripts.Run("tick = 0 ticks = CS.Mirel.LuaBehaviour.Bind(CS.Engine.Core.SceneObject('ticker'), {}) ticks:SetOnUpdateEvent(util.action(function() tick = tick + 1 end))");
        _scripts.Engine.Step(3);

        var errors = log.Messages(LogType.Error).ToList();
        Assert.Equal(3, errors.Count);
        // The table opens on the first line of the chunk named "bound", so awake stands on its
        // second line.
        Assert.Contains("Lua error: bound:2: awake failed\nstack traceback:", errors[0], StringComparison.Ordinal);
        Assert.Contains("start failed", errors[1], StringComparison.Ordinal);
        Assert.Contains("attempt to index a nil value (local 'none')", errors[2], StringComparison.Ordinal);
        Assert.Equal([3L], _scripts.Run("return tick"));
    }

    [Fact]
    public void The_per_frame_callback_runs_each_frame_until_cleared()
    {
        var behaviour = Bind("LuaBehaviour", "{}");
        _scripts.Run("n = 0 tbl._controller:SetOnUpdateEvent(util.action(function() n = n + 1 end))");
        _scripts.Engine.Step(2);
        // An inactive object gets no updates. The count is 2 frames, then 0 while inactive, 1
        // after reactivation and 0 once cleared, which makes 3.
        _go.SetActive(false);
        _scripts.Engine.Step();
        _go.SetActive(true);
        _scripts.Engine.Step();
        behaviour.SetOnUpdateEvent(null);
        _scripts.Engine.Step();
        Assert.Equal([3L], _scripts.Run("return n"));
    }

    [Fact]
    public void Script_updates_of_many_components_run_once_a_frame_past_a_failing_one_and_only_while_they_update()
    {
        using var log = new LogCapture();
        // The second callback counts before it raises its error, so its counter shows that it
        // keeps being called after failing.
        _scripts.Run("""
            counts, objects, components = {}, {}, {}
            for i = 1, 5 do
                objects[i] = CS.Engine.Core.SceneObject('c' .. i)
                components[i] = CS.Mirel.LuaBehaviour.Bind(objects[i], {})
                counts[i] = 0
                components[i]:SetOnUpdateEvent(util.action(function()
                    counts[i] = counts[i] + 1
                    if i == 2 then error('update ' .. i .. ' failed') end
                end))
            end
            """);
        var hostTicks = 0;
        var hosted = Bind("LuaBehaviour", "{}");
        // A callback given from C# runs beside the scripted ones and is left alone, so it must see
        // the full 2 + 3 + 1 = 6 frames.
        hosted.SetOnUpdateEvent(() => hostTicks++);

        _scripts.Engine.Step(2);
        // Disabling and deactivating take effect at once, but a destroyed object still gets the
        // next frame's update. The fifth counter therefore ends at 3 and the fourth at 2.
        _scripts.Run("components[3].Enabled = false objects[4]:SetActive(false) CS.Engine.Core.EngineObject.Destroy(objects[5])");
        _scripts.Engine.Step(3);
        _scripts.Run("components[3].Enabled = true components[1]:SetOnUpdateEvent(nil)");
        _scripts.Engine.Step();

        // In order: the first ran 5 frames before being cleared, the second 6 despite its errors,
        // the third 2 and then 1 more after being enabled again, the fourth 2 and the fifth 3.
        Assert.Equal("5 6 3 2 3", string.Join(" ", _scripts.Run("return table.concat(counts, ' ')")));
        Assert.Equal(6, hostTicks);
        Assert.Equal(6, log.Messages(LogType.Error).Count(m => m.Contains("update 2 failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Controls_are_looked_up_by_path_and_type_name_and_a_missing_one_is_logged_when_asked()
    {
        var behaviour = Bind("LuaBehaviour", "{}");
        var button = new SceneObject("Button");
        button.Transform.SetParent(new SceneObject("Panel").Transform);
        // Panel goes under the bound object, so the full path from there is Panel/Button.
        button.Transform.Parent!.SetParent(_go.Transform);
        var collider = button.AddComponent<BoxCollider>();
        using var log = new LogCapture();

        Assert.Same(button, behaviour.GetControl("SceneObject", "Panel/Button"));
        Assert.Same(button.Transform, behaviour.GetControl("Transform", "Panel/Button"));
        Assert.Same(collider, behaviour.GetControl("BoxCollider", "Panel/Button"));
        // The full type name works as well as the short one, and the path is taken from the given
        // transform instead of the behaviour's own.
        Assert.Same(collider, behaviour.GetControl("Engine.Physics.BoxCollider", "Button", button.Transform.Parent));
        // An object that exists but lacks the component gives null without a log entry. A path
        // that does not exist is logged unless the last argument is false.
        Assert.Null(behaviour.GetControl("Camera", "Panel/Button"));
        Assert.Null(behaviour.GetControl("Transform", "Panel/None", null, false));
        Assert.Empty(log.Messages(LogType.Error));
        Assert.Null(behaviour.GetControl("Transform", "Panel/None"));
        Assert.Null(behaviour.GetControl("Transform", "None", button.Transform));

        var errors = log.Messages(LogType.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Get UI<widget (LuaBehaviour)> Control Error: Panel/None", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AddChild_places_a_copy_at_the_parents_origin_on_its_layer_and_printLuaTable_lists_the_pairs()
    {
        var behaviour = Bind("LuaBehaviour", "{ score = 8 }");
        var template = SceneObject.CreateTemplate("Item");
        // The offset lets the test tell a child placed at the parent's origin from one that kept
        // the template's position.
        template.Transform.LocalPosition = new System.Numerics.Vector3(5, 0, 0);
        _go.Layer = 5;
        var child = LuaBehaviour.AddChild(_go, template);
        using var log = new LogCapture();
        // printLuaTable writes at error level, which is why the pairs are looked for among the
        // errors. The _controller entry was put into the table by Bind, not by the literal.
        behaviour.printLuaTable();

        Assert.Same(_go.Transform, child.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(5, child.Layer);
        Assert.Contains("key:score  value:8", log.Messages(LogType.Error));
        Assert.Contains(log.Messages(LogType.Error), m => m.StartsWith("key:_controller  value:widget", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the named component's static Bind from Lua. The object is handed over as the global
    /// target because a chunk is plain text, and the chunk leaves the table in tbl. The cast covers
    /// both components used here, LuaBehaviour and Lua3DBehaviour.
    /// </summary>
    private LuaBehaviour Bind(string component, string table)
    {
        using (var globals = _scripts.Host.GetGlobalTable("_G")!)
        {
            globals.Set("target", _go);
        }
        var results = _scripts.Run($"tbl = {table} return CS.Mirel.{component}.Bind(target, tbl)");
        return (LuaBehaviour)results[0]!;
    }

    private void Click(PointerEventData data) => ExecuteEvents.Execute(_go, data, ExecuteEvents.pointerClickHandler);
}
