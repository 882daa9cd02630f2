/*
 * Checks what Lua scripts can reach of the scene components, and that calls from Lua change the
 * real objects. Both tests run chunks through the fixture's Lua host; the second also hands
 * components made in C# to a Lua function and then looks at the result from both sides.
 */
using Client.Tests.Scripting;
using Engine.Core;
using Mirel.SceneFx;

namespace Client.Tests.SceneFx;

public sealed class SceneFxScriptTests : IDisposable
{
    private readonly ScriptFixture _scripts = new();

    public void Dispose() => _scripts.Dispose();

    [Fact]
    public void The_scene_components_scripts_use_are_reachable_and_the_others_are_not()
    {
        // Lua's type() gives 'userdata' for a bound class and 'nil' for a name that is not
        // exposed. The last name, FxParticles, is the one expected to be missing.
        var result = _scripts.RunOne("""
            local fx = CS.Mirel.SceneFx
            return table.concat({ type(fx.ShadowCanvas), type(fx.ImageText), type(fx.Button4Color), type(fx.EType),
                type(fx.LineBone), type(fx.ChangeFont), type(fx.EngineUITweenColor), type(fx.TemplateLightmapData),
                type(fx.SC_shakeCamera), type(fx.UEffectConfig), type(fx.FxParticles) }, ' ')
            """);
        Assert.Equal("userdata userdata userdata userdata userdata userdata userdata userdata userdata userdata nil", result);
    }

    [Fact]
    public void Scripts_set_sprite_text_mark_shadows_dirty_and_hook_the_held_down_callback()
    {
        // The function is global so that C# can fetch it by name, and 'held' is global so that a
        // later chunk can read what the callback stored.
        _scripts.Run("""
            function use(text, shadows, button)
                text:SetValue('2048')
                shadows:MakeShadowsDirty()
                button:AddEventNotClick(CS.Mirel.SceneFx.EType.Press, function(go) held = go.Name end)
            end
            """);
        var text = new SceneObject("Score").AddComponent<ImageText>();
        var shadows = new SceneObject("Shadows").AddComponent<ShadowCanvas>();
        var button = new SceneObject("Plus").AddComponent<Button4Color>();
        using var use = _scripts.Host.GetGlobalFunction("use")!;
        use.Invoke(text, shadows, button);

        // Both values are checked without a frame in between, so the setters must take effect at
        // once.
        Assert.Equal(("2048", true), (text.value, shadows.needUpdateShadows));
        // Invoking the delegate directly runs the Lua callback without pointer input or the wait
        // for a long press.
        button.pressDelegate!(button.SceneObject);
        Assert.Equal("Plus", _scripts.RunOne("return held"));
    }
}
