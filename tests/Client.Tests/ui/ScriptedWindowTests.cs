/*
 * Drives the widget module from a Lua chunk and then reads the chunk's globals back to see which
 * callbacks ran and in what order. The constructor creates the UI root and publishes the Lua
 * module as the shared instance before a test runs its first chunk. The depth test needs no script
 * and works directly on scene objects.
 */
using Client.Tests.Resource;
using Engine.Core;
using Mirel;
using Widgets;

namespace Client.Tests.Ui;

public sealed class ScriptedWindowTests : IClassFixture<WindowSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine;
    private readonly LuaModule _lua = new();

    public ScriptedWindowTests(WindowSetFixture set)
    {
        _engine = new ResourceEngine(set);
        UIRoot.Create();
        LuaModule.Instance = _lua;
    }

    public void Dispose()
    {
        _lua.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Only the first value a chunk returns comes back, which is why the test joins its notes into
    /// one string.
    /// </summary>
    private object? Run(string chunk) => _lua.getEvn().DoString(chunk, "window script").FirstOrDefault();

    [Fact]
    public void A_script_opens_a_window_and_drives_it_through_the_module_callbacks_and_its_controller()
    {
        Run("""
            local util = require 'nlua.util'
            local module = CS.Mirel.WidgetModule
            notes, updates = {}, 0
            module.OnOpenEvent = util.delegate(CS.Mirel.UIControllerEvent, function(c)
                notes[#notes + 1] = 'open ' .. c.UIName
                c:SetOnUpdateEvent(util.action(function() updates = updates + 1 end))
                c:SetOnCloseEvent(util.action(function() notes[#notes + 1] = 'closed ' .. c.UIName end))
            end)
            module.Instance:CallUI('Alpha', util.delegate(CS.Mirel.UICallback, function(c, args)
                notes[#notes + 1] = 'call ' .. c:GetControl('Transform', 'Title').Name .. ' ' .. args[0]
            end), 'x')
            module.Instance:OpenWindow('Alpha', 1)
            """);
        _engine.StepUntil(() => WidgetModule.Instance.IsOpen("Alpha"), "the window");
        // Two frames with the window open give updates = 2; the two frames after the close must
        // add nothing.
        _engine.Step(2);
        Run("CS.Mirel.WidgetModule.Instance:CloseWindow('Alpha')");
        _engine.Step(2);

        // CallUI was queued before OpenWindow, yet its note comes second: the open callback runs
        // before queued calls.
        Assert.Equal("open Alpha,call Title x,closed Alpha", Run("return table.concat(notes, ',')"));
        Assert.Equal(2L, Run("return updates"));
    }

    [Fact]
    public void Panel_depths_are_rebased_and_keep_their_order()
    {
        var root = new SceneObject("Window");
        var rootPanel = root.AddComponent<WidgetPanel>();
        rootPanel.depth = 2;
        var inner = WidgetTools.AddChild(WidgetTools.AddChild(root, "Body"), "List");
        var innerPanel = inner.AddComponent<WidgetPanel>();
        innerPanel.depth = 5;

        WidgetBridge.SetPanelDepth(root, 10);

        // The lowest depth, 2, moves to 10 and the gap of 3 is kept: 10 + (5 - 2) = 13.
        Assert.Equal((10, 13), (rootPanel.depth, innerPanel.depth));
    }
}
