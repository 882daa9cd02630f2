/*
 * Clicks the debug console's button with scripted pointer input and proves through HTTP traffic
 * that the download cache was emptied. The same address is fetched before and after the click, and
 * the loopback server's record of requests is the evidence.
 */
using System.Numerics;
using Engine.Backends;
using Engine.Input;
using Engine.Web;
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly LoopbackHttpListener _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _engine.Dispose();
        Caching.ClearCache();
    }

    [Fact]
    public void Its_button_clears_the_download_cache()
    {
        _server.Serve("/a", 200, "x"u8.ToArray(), etag: "\"v1\"");
        Get();
        _ = DebugConsole.Instance;
        var pointer = (ScriptedInput)_engine.Loop.Backends.Input;
        pointer.PointerPosition = new Vector2(10f, 10f);
        _engine.Step();
        pointer.Press(KeyCode.Mouse0);
        _engine.Step();
        pointer.Release(KeyCode.Mouse0);
        _engine.Step(2);

        Get();

        Assert.Equal(2, _server.Seen.Count);
        // A cached copy would have let the second request carry the stored ETag in If-None-Match;
        // its absence shows the entry was gone.
        Assert.Null(_server.Seen[1].IfNoneMatch);
    }

    private void Get()
    {
        var done = false;
        new HttpRequest(new Uri(_server.BaseUrl + "/a"), (_, _) => done = true) { DisableCache = false }.Send();
        Assert.True(_engine.StepUntil(() => done), "the request never completed");
    }
}
