/*
 * Tests how require finds modules and what happens when it cannot, along with the perf scripts and
 * the search for the native Lua library. Loaders added to the host map a module name to source
 * bytes, or to null to pass the request on. Most tests register loaders or options, run a chunk
 * and compare its results or error text; the library search works on a temporary folder without a
 * Lua host.
 */
using System.Text;
using Engine.Diagnostics;
using Ostrand.Binding;

namespace Client.Tests.Scripting;

public sealed class LoaderTests
{
    [Fact]
    public void Require_tries_preloaded_modules_then_the_host_loaders_in_order_then_the_layers_own()
    {
        using var scripts = new ScriptFixture();
        var asked = new List<string>();
        // Both loaders record the names they are asked for, so the list shows the search order as
        // well as the result.
        scripts.Host.AddLoader(name =>
        {
            asked.Add("first:" + name);
            return name == "game.a" ? Encoding.UTF8.GetBytes("return { from = 'first', name = ... }") : null;
        });
        scripts.Host.AddLoader(name =>
        {
            asked.Add("second:" + name);
            return name is "game.a" or "game.b" ? Encoding.UTF8.GetBytes("return 'second'") : null;
        });
        // Lua passes the module name to the chunk as its vararg, and require returns loader data
        // as a second value; both are 'game.a' here.
        var result = scripts.Run("""
            local a, data = require('game.a')
            return a.from, a.name, data, require('game.b'), type(require('nlua.util').cs_generator), type(require('rapidjson'))
            """);
        Assert.Equal(["first", "game.a", "game.a", "second", "function", "table"], result);
        // The second loader is not asked for game.a, since the first supplied it. rapidjson is
        // missing from the list because it is preloaded, and nlua.util is found only after both
        // loaders returned null.
        Assert.Equal(["first:game.a", "first:game.b", "second:game.b", "first:nlua.util", "second:nlua.util"], asked);
    }

    [Theory]
    [InlineData("tdr.tdr", "module 'tdr.tdr' not found")]
    [InlineData("missing", "no script 'missing' among the host's loaders")]
    [InlineData("broken", "error loading module 'broken':\n\t[string \"broken\"]")]
    [InlineData("compiled", "error loading module 'compiled':\n\tattempt to load a binary chunk (mode is 't')")]
    [InlineData("failing", "Assert Failed! Something wrong or Not exist Lua: Assets/LuaCompile/failing.lua")]
    public void A_module_that_cannot_be_had_fails_its_require(string name, string expected)
    {
        using var scripts = new ScriptFixture();
        // The compiled row starts with Lua's binary chunk signature, ESC followed by "Lua", which
        // text-only loading rejects. An exception thrown by a loader must reach the script with
        // its message intact, and names not listed fall through to null.
        scripts.Host.AddLoader(n => n switch
        {
            "broken" => Encoding.UTF8.GetBytes("return {"),
            "compiled" => [0x1B, (byte)'L', (byte)'u', (byte)'a', 0x54, 0x00],
            "failing" => throw new Mirel.AssertionException("Assert Failed! Something wrong or Not exist Lua: Assets/LuaCompile/failing.lua"),
            _ => null,
        });
        var error = scripts.RunError($"require('{name}')");
        // Only the broken row contains the replaced text; a syntax error is reported under the
        // plain module name, as in "broken:".
        Assert.Contains(expected.Replace("[string \"broken\"]", "broken:", StringComparison.Ordinal), error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_layers_own_scripts_measure_memory_and_time()
    {
        using var scripts = new ScriptFixture();
        // big_table is a global so that the memory scan can reach it from _G, and its 5000 entries
        // put it first. The profiler must show 20 calls for work, which is called 20 times between
        // start and stop. The last value checks that scripts do not see the debug library.
        var result = scripts.RunOne("""
            local memory, profiler = require('perf.memory'), require('perf.profiler')
            big_table = {}
            for i = 1, 5000 do big_table[i] = i end
            local top = memory.largest_tables(3)
            local function work(n) local s = 0 for i = 1, n do s = s + i end return s end
            profiler.start()
            for i = 1, 20 do work(100) end
            profiler.stop()
            local worked
            for _, item in ipairs(profiler.results()) do
                if item.calls == 20 and item.name:match('^chunk:') then worked = true end
            end
            return table.concat({ tostring(memory.total() > 0), top[1].path, top[1].entries, tostring(worked),
                tostring(profiler.report(5):match('ms%s+calls') ~= nil), tostring(memory.report(2):match('^Lua memory') ~= nil),
                tostring(debug == nil) }, ' ')
            """);
        Assert.Equal("true _G.big_table 5000 true true true true", result);
    }

    [Fact]
    public void A_missing_native_module_is_logged_once_at_build_and_its_require_fails_normally()
    {
        using var engine = new TestEngine();
        // The capture must exist before the host is built, since the errors are logged during
        // construction.
        using var log = new LogCapture();
        using var host = new LuaHost(new LuaHostOptions { NativeModulePath = ["/nonexistent/lua/5.4"] });
        var errors = log.Messages(LogType.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("rapidjson not installed: apt-get install lua-cjson", errors[0], StringComparison.Ordinal);
        Assert.Contains("lpeg not installed: apt-get install lua-lpeg", errors[1], StringComparison.Ordinal);
        var failure = Assert.Throws<LuaScriptException>(() => host.DoString("require 'lpeg'"));
        Assert.Contains("module 'lpeg' not found", failure.Message, StringComparison.Ordinal);
        // protobuf.c still loads, so a missing native module does not stop the others from
        // working.
        Assert.Equal("table", host.DoString("return type(require 'protobuf.c')")[0]);
    }

    [Fact]
    public void The_bundled_lua_library_is_found_in_the_runtime_folder_of_a_build()
    {
        var folder = Directory.CreateTempSubdirectory("lua-lib-");
        try
        {
            Assert.Null(LuaRuntimeLibrary.FindLibrary(folder.FullName));
            var native = Directory.CreateDirectory(Path.Combine(folder.FullName, "runtimes", "linux-x64", "native"));
            // Empty files are enough because FindLibrary returns a path and does not load the
            // library.
            File.WriteAllBytes(Path.Combine(native.FullName, "liblua54.so"), []);
            Assert.Equal(Path.Combine(native.FullName, "liblua54.so"), LuaRuntimeLibrary.FindLibrary(folder.FullName));
            // With both files present, the one directly in the folder wins over the one under
            // runtimes.
            File.WriteAllBytes(Path.Combine(folder.FullName, "liblua54.so"), []);
            Assert.Equal(Path.Combine(folder.FullName, "liblua54.so"), LuaRuntimeLibrary.FindLibrary(folder.FullName));
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
