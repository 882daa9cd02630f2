using Ostrand.Binding;

namespace Client.Tests.Scripting;

/// <summary>A headless engine and a Lua host whose scripts also reach the test probes.</summary>
internal sealed class ScriptFixture : IDisposable
{
    public ScriptFixture(LuaHostOptions? options = null)
    {
        Engine = new TestEngine();
        Host = new LuaHost(options ?? new LuaHostOptions { HostTypes = TestTypes() });
    }

    public TestEngine Engine { get; }

    public LuaHost Host { get; }

    public static HostTypeRegistry TestTypes() =>
        HostTypeRegistry.CreateDefault().Add([typeof(ScriptProbe), typeof(ScriptProbe.Callback), typeof(FiberHost)]);

    public object?[] Run(string chunk) => Host.DoString(chunk);

    public object? RunOne(string chunk) => Assert.Single(Run(chunk));

    /// <summary>The message of the Lua error the chunk must raise.</summary>
    public string RunError(string chunk) => Assert.Throws<LuaScriptException>(() => Host.DoString(chunk)).Message;

    public void Dispose()
    {
        Host.Dispose();
        Engine.Dispose();
    }
}
