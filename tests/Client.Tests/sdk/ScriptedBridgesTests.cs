/*
 * Runs Lua snippets against the bridges to check that overloads, generic delegates and arrays work
 * from the script side. Each snippet records values with note, and the test compares the joined
 * log, in which a space separates the entries.
 */
using Client.Tests.Scripting;

namespace Client.Tests.Sdk;

/// <summary>The bridges as the game's scripts reach them.</summary>
public sealed class ScriptedBridgesTests : IDisposable
{
    private readonly BoundScripts _scripts = new();

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Init answers with result 0, then the binding is refused with 1 because its identity '{}'
    /// holds no token, hence "0 1".
    /// </summary>
    [Fact]
    public void Scripts_call_the_voice_bridge_and_get_its_replies_through_their_callbacks()
    {
        _scripts.Run("""
            local api = CS.TellamSdk.TellamSdkApi.Instance
            local reply = util.delegate(CS.TellamSdk['Callback`1'], function(json) note(require('rapidjson').decode(json).result) end)
            api:TellamSdk_Init('mahjong', 'voice', false, false, false, api.SceneObject.Name, reply)
            api:TellamSdk_Binding('{}', 'mahjong', CS.Mirel.ScriptArrays.NewStrings(0), reply)
            """);
        Assert.Equal("0 1", _scripts.Log());
    }

    /// <summary>
    /// The payload keeps its own separator, and -400 comes within one turn as -40, printed as
    /// "-40.0" because the result is a float.
    /// </summary>
    [Fact]
    public void Scripts_listen_to_named_replies_and_split_their_payload()
    {
        _scripts.Run("""
            local api = CS.Mirel.NativeBridgingApi.Instance
            api:AddCallBack('login', util.delegate(CS.System['Action`1'], function(payload) note(payload) end))
            CS.Engine.Core.SceneObject.Find('MsgResponse'):SendMessage('Receive', 'login._.a._.b')
            note(CS.Mirel.ShareUtils.ClampAngle(-400, -90, 90))
            """);
        Assert.Equal("a._.b -40.0", _scripts.Log());
    }
}
