using Ostrand.Binding;

namespace Client.Tests.Scripts;

/// <summary>
/// The game's own scripts (content/scripts) in a Lua host over a headless engine, with the
/// modules a test names replaced by Lua stubs: the module under test runs as it ships, its
/// neighbours answer as the test says and record what they were asked.
/// </summary>
internal sealed class GameScripts : IDisposable
{
    public GameScripts()
    {
        Engine = new TestEngine();
        Host = new LuaHost();
        Host.AddLoader(ContentScripts.Load);
        // A module that answers every call with nothing.
        Host.DoString("function inert() return setmetatable({}, { __index = function() return function() end end }) end", "stubs");
    }

    public TestEngine Engine { get; }

    public LuaHost Host { get; }

    /// <summary>Each of <paramref name="modules"/> answers every call with nothing.</summary>
    public void StubInert(params string[] modules)
    {
        foreach (var module in modules)
        {
            Stub(module, "return inert()");
        }
    }

    /// <summary>Module <paramref name="module"/> is what chunk <paramref name="body"/> (ending in a return) gives.</summary>
    public void Stub(string module, string body) =>
        Host.DoString($"package.preload['{module}'] = function(...)\n{body}\nend", "stub " + module);

    public object?[] Run(string chunk) => Host.DoString(chunk, "test");

    public object? RunOne(string chunk) => Assert.Single(Run(chunk));

    public void Dispose()
    {
        Host.Dispose();
        Engine.Dispose();
    }
}
