/*
 * Tests which .NET types Lua scripts can see through the CS table, and how calls into them behave.
 * Part of the tests work on HostTypeRegistry directly, checking what Add refuses and in which
 * order it keeps types. The others build a ScriptFixture of their own, run a chunk and compare the
 * value that comes back, so no Lua state passes from one test to another.
 */
using System.Diagnostics;
using Core.Tests.Mahjong;
using Engine.Core;
using Engine.Rendering;
using Ostrand.Binding;

namespace Client.Tests.Scripting;

public sealed class HostTypeTests
{
    [Fact]
    public void Registered_types_appear_by_namespace_and_nothing_else_does()
    {
        using var scripts = new ScriptFixture();
        // A registered type shows up as userdata. An unregistered name gives nil rather than an
        // error, whether it is a type, a namespace or a root such as CS.Ostrand.
        var result = scripts.RunOne("""
            return table.concat({ type(CS.Mirel.Log), type(CS.Engine.Core.SceneObject), type(CS.Frame.Game.Services.Packet),
                type(CS.Client.Tests.Scripting.ScriptProbe.Callback), type(CS.Engine.IO), type(CS.Engine.Core.Nope),
                type(CS.System.IO), type(CS.Ostrand) }, ' ')
            """);
        Assert.Equal("userdata userdata userdata userdata nil nil nil nil", result);
    }

    /// <summary>
    /// A fresh registry per row means the refusal comes from the type itself and not from an
    /// earlier Add. The rows include an open generic type and types of the Lua binding itself.
    /// </summary>
    [Theory]
    [InlineData(typeof(Process))]
    [InlineData(typeof(File))]
    [InlineData(typeof(FileStream))]
    [InlineData(typeof(Type))]
    [InlineData(typeof(System.Reflection.MethodInfo))]
    [InlineData(typeof(System.Reflection.Assembly))]
    [InlineData(typeof(System.Runtime.InteropServices.Marshal))]
    [InlineData(typeof(NLua.Lua))]
    [InlineData(typeof(KeraLua.Lua))]
    [InlineData(typeof(LuaHost))]
    [InlineData(typeof(List<>))]
    [InlineData(typeof(ScriptFixture))]
    public void Types_scripts_must_not_reach_cannot_be_registered(Type type) =>
        Assert.Throws<ArgumentException>(() => new HostTypeRegistry().Add(type));

    [Fact]
    public void A_nested_type_needs_its_declaring_type_first()
    {
        var registry = new HostTypeRegistry();
        Assert.Throws<ArgumentException>(() => registry.Add(typeof(ScriptProbe.Callback)));
        // Adding ScriptProbe a second time is accepted but leaves one entry, and the list keeps
        // the order of first registration.
        registry.Add(typeof(ScriptProbe)).Add(typeof(ScriptProbe.Callback)).Add(typeof(ScriptProbe));
        Assert.Equal([typeof(ScriptProbe), typeof(ScriptProbe.Callback)], registry.Types);
    }

    [Fact]
    public void Utility_types_are_reachable_from_scripts()
    {
        using var scripts = new ScriptFixture();
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", scripts.RunOne("return CS.Mirel.MMD5Adapter.MD5('')"));
        Assert.Equal("userdata", scripts.RunOne("return type(CS.Frame.Game.Utility.SceneObjectExtensions)"));
    }

    /// <summary>
    /// A constructor call, a member read and a member write cost one crossing each, while walking
    /// the CS path to Color costs none. The third row is thus 1 + 2 reads = 3, and the fourth 1 + 1
    /// write = 2.
    /// </summary>
    [Theory]
    [InlineData("local x = 1 + 2", 0)]
    [InlineData("local c = CS.Engine.Mathematics.Color(1, 0.5, 0, 1)", 1)]
    [InlineData("local c = CS.Engine.Mathematics.Color(1, 0.5, 0, 1); local r, g = c.r, c.g", 3)]
    [InlineData("local c = CS.Engine.Mathematics.Color(1, 0.5, 0, 1); c.r = 0.25", 2)]
    public void Every_crossing_into_the_host_is_counted(string chunk, long crossings)
    {
        using var scripts = new ScriptFixture();
        // The counter is compared with its value after set-up, so calls made while building the
        // fixture do not matter.
        var before = scripts.Host.HostCalls;

        scripts.Run(chunk);

        Assert.Equal(crossings, scripts.Host.HostCalls - before);
    }

    [Fact]
    public void The_deferred_waiting_tile_analysis_is_a_method_of_the_analysis_object()
    {
        using var scripts = new ScriptFixture();
        // The hand has 14 tiles: nine singles, three of 27, then 30 and 31. The codes are joined
        // with commas because they are pasted into the chunk as text.
        var hand = string.Join(',', Hands.Codes(Hands.Parse("0 1 2 9 10 11 18 19 20 27x3 30 31")));
        scripts.Run($$"""
            local ScriptArrays = CS.Mirel.ScriptArrays
            local logic = CS.Frame.Game.Lobby.GameHuLogic(34)
            logic:AnalyseTingCard(0, 0, ScriptArrays.Ints('{{hand}}'), ScriptArrays.Ints('53,53,52'), nil, function(found) waiting = found end)
            """);
        // The callback stores its answer in the global waiting, which the next chunk reads; the
        // frames stepped here let the deferred analysis deliver it.
        scripts.Engine.Step(2);
        Assert.Equal(true, scripts.RunOne("return waiting"));
    }

    [Fact]
    public void The_shader_refreshes_scripts_call_are_there_and_leave_materials_on_their_shaders()
    {
        using var scripts = new ScriptFixture();
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.UnlitTexture);
        Assert.True(scripts.Host.GetGlobalTable("_G")!.Set("renderer", renderer));

        Assert.Equal(Shader.UnlitTexture, scripts.RunOne("""
            CS.Mirel.AssetFileLoader.RefreshMaterialsShaders(renderer)
            CS.Mirel.SceneLoader.RefreshAllMaterialsShaders()
            return renderer.sharedMaterial.shader.Name
            """));
    }

    [Fact]
    public void Every_default_host_type_is_allowed()
    {
        // Checks the default list against the sandbox's own rule, with the type's full name as the
        // message if one is forbidden.
        Assert.All(ScriptHostTypes.All, t => Assert.False(ScriptSandbox.IsForbidden(t), t.FullName));
        Assert.True(HostTypeRegistry.CreateDefault().Contains(typeof(Mirel.Log)));
    }
}
