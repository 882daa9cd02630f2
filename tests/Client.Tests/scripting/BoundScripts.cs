using Mirel;
using Ostrand.Binding;

namespace Client.Tests.Scripting;

/// <summary>
/// A headless engine and a Lua module made the engine run's module (components bind tables of
/// <see cref="LuaModule.Instance"/>'s state); both are disposed with the fixture.
/// </summary>
internal sealed class BoundScripts : IDisposable
{
    /// <param name="dataDirectory">The engine's data folder (kept on dispose); default: a fresh one.</param>
    public BoundScripts(string? dataDirectory = null)
    {
        Engine = new TestEngine(dataDirectory);
        Module = new LuaModule();
        LuaModule.Instance = Module;
        Host.DoString("util = require 'nlua.util' log = {} function note(text) log[#log + 1] = tostring(text) end", "setup");
    }

    public TestEngine Engine { get; }

    public LuaModule Module { get; }

    public LuaHost Host => Module.getEvn();

    public object?[] Run(string chunk) => Host.DoString(chunk, "bound");

    /// <summary>What the scripts noted so far, space-separated.</summary>
    public string Log() => (string)Host.DoString("return table.concat(log, ' ')")[0]!;

    public void Dispose()
    {
        Module.Dispose();
        Engine.Dispose();
    }
}
