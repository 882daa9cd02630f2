/*
 * Runs LuaModule against a TestEngine to check how script names become asset names, how package
 * scripts are loaded and cached, and how restart, settings and loose scripts behave. The script
 * packages come from a shared fixture, while engine and module are made per test by Start, which
 * has to come first because it also loads the configs the module works under. Tests then either
 * call the module directly or run Lua chunks through the state that getEvn returns. Dispose tears
 * both down and loads the configs again, since those are reached through static calls rather than
 * through the engine instance.
 */
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Mirel;
using Ostrand.Binding;

namespace Client.Tests.Scripting;

public sealed class LuaModuleTests(ScriptPackageFixture packages) : IClassFixture<ScriptPackageFixture>, IDisposable
{
    /// <summary>
    /// Both fields stay null until Start runs, so Dispose uses null-conditional calls and copes
    /// with a test that failed before or during Start.
    /// </summary>
    private TestEngine? _engine;
    private LuaModule? _module;

    /// <summary>
    /// Reads the field on each use, so after a test replaces _module it gives the new one; before
    /// Start it gives null despite the non-null type.
    /// </summary>
    private LuaModule Module => _module!;

    public void Dispose()
    {
        _module?.Dispose();
        _engine?.Dispose();
        // Opened only after module and engine are gone, so it captures what the config reload logs
        // and nothing from their disposal.
        using var quiet = new LogCapture();
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }

    /// <summary>
    /// Dots in a name are not turned into folders: "UI.Login.View" becomes the single file name
    /// UI.Login.View.lua. Bundle mode only adds ".bytes" to the end.
    /// </summary>
    [Theory]
    [InlineData(true, "Main", "Assets/LuaCompile/Main.lua.bytes")]
    [InlineData(false, "Main", "Assets/LuaCompile/Main.lua")]
    [InlineData(true, "a.b", "Assets/LuaCompile/a.b.lua.bytes")]
    [InlineData(false, "UI.Login.View", "Assets/LuaCompile/UI.Login.View.lua")]
    public void Asset_names_take_the_name_verbatim_and_bytes_only_in_bundle_mode(bool bundleMode, string name, string expected)
    {
        Start(bundleMode);
        Assert.Equal(expected, LuaModule.GetLuaAssetName(name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scripts_are_read_from_the_package_of_either_mode_and_a_missing_one_names_its_asset(bool bundleMode)
    {
        Start(bundleMode);
        var suffix = bundleMode ? ".lua.bytes" : ".lua";

        // The Chinese text shows that the script's bytes survive loading as UTF-8, in both the
        // bundled and the plain package.
        Assert.Equal(["a.b", "你好"], Module.getEvn().DoString("local m = require 'a.b' return m.name, m.text"));
        // Capture starts after the successful require, so the error found below can only come from
        // the missing script.
        using var log = new LogCapture();
        var error = Assert.Throws<LuaScriptException>(() => Module.getEvn().DoString("require 'x.y'")).Message;

        Assert.Contains("Assert Failed! Something wrong or Not exist Lua: Assets/LuaCompile/x.y" + suffix, error, StringComparison.Ordinal);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Assert Failed! Something wrong or Not exist Lua: Assets/LuaCompile/x.y" + suffix, StringComparison.Ordinal));
    }

    /// <summary>
    /// The three perf and nlua names load as tables, and tdr.tdr fails with Lua's own "not found"
    /// text. Perf.memory differs from the first name only in case, yet it does go to the asset
    /// lookup and fails there by asset name. The name broken gives a load error instead of a lookup
    /// error.
    /// </summary>
    [Theory]
    [InlineData("perf.memory", null)]
    [InlineData("perf.profiler", null)]
    [InlineData("nlua.util", null)]
    [InlineData("tdr.tdr", "module 'tdr.tdr' not found")]
    [InlineData("Perf.memory", "Not exist Lua: Assets/LuaCompile/Perf.memory.lua.bytes")]
    [InlineData("broken", "error loading module 'broken'")]
    public void Excluded_names_never_reach_the_package(string name, string? expectedError)
    {
        Start(bundleMode: true);
        using var log = new LogCapture();
        if (expectedError is null)
        {
            Assert.Equal("table", Assert.Single(Module.getEvn().DoString($"return type(require '{name}')")));
            return;
        }
        var error = Assert.Throws<LuaScriptException>(() => Module.getEvn().DoString($"require '{name}'")).Message;
        Assert.Contains(expectedError, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_is_decrypted_once_per_state_and_a_restart_reopens_the_updated_package()
    {
        Start(bundleMode: true);
        var first = Module.ReadFileWithLuaPath("Main");
        // Assert.Same compares references: the second read must return the very same array, which
        // a second decryption would not give.
        Assert.Same(first, Module.ReadFileWithLuaPath("Main"));
        Assert.Equal(ScriptPackageFixture.MainV1, Encoding.UTF8.GetString(first!));

        // A resource update lands in the data directory, where lookups look first.
        var data = ScriptPackageFixture.SetFolder(_engine!.DataDirectory);
        Directory.CreateDirectory(data);
        File.Copy(Path.Combine(ScriptPackageFixture.SetFolder(packages.UpdatedPackage), "alllua.k"), Path.Combine(data, "alllua.k"));
        // The newer package is already in place, but the running state keeps serving its cached
        // bytes until the restart.
        Assert.Same(first, Module.ReadFileWithLuaPath("Main"));

        var oldState = Module.getEvn();
        Module.RestartLuaEnv();
        // The restart gets three frames before its outcome is checked. Nothing here calls Init, so
        // "v2" in started shows that the restart itself ran the updated Main.
        _engine.Step(3);

        Assert.True(oldState.IsDisposed);
        Assert.NotSame(oldState, Module.getEvn());
        Assert.Equal(["v2"], Module.getEvn().DoString("return started"));
        Assert.Equal(ScriptPackageFixture.MainV2, Encoding.UTF8.GetString(Module.ReadFileWithLuaPath("Main")!));
    }

    [Fact]
    public void ExecuteScript_gives_the_one_value_or_the_list_of_values_require_returned()
    {
        Start(bundleMode: true);

        // A first require returns the module and the loader data; a second finds it in package.loaded.
        Assert.True(Module.ExecuteScript("a.b", out var first));
        var values = Assert.IsType<object?[]>(first);
        Assert.Equal(2, values.Length);
        Assert.IsType<NLua.LuaTable>(values[0]);
        Assert.Equal("a.b", values[1]);
        // Now that the module is in package.loaded, require returns one value and it arrives bare
        // instead of in an array. This depends on ExecuteScript having run first with the same
        // name.
        Assert.IsType<NLua.LuaTable>(Module.CallScript("a.b"));
    }

    [Fact]
    public void The_package_carries_the_protocol_schemas_for_protobuf_c()
    {
        Start(bundleMode: true);
        var host = Module.getEvn();
        host.DoString("function descriptor() return require 'proto.mahjong' end");
        using var descriptor = host.GetGlobalFunction("descriptor")!;
        // The descriptor is binary, so it is fetched with InvokeBytes and compared byte for byte
        // with the generated set.
        Assert.True(descriptor.Begin().InvokeBytes(out var bytes));
        Assert.Equal(global::Mahjong.Protocol.DescriptorSet.ReadBytes(), bytes);
        var result = host.DoString("""
            local pb = require 'protobuf.c'
            return pb.load(require 'proto.mahjong') > 0, pb.decode('mahjong.Heartbeat', pb.encode('mahjong.Heartbeat', { client_time_ms = 7 })).client_time_ms
            """);
        Assert.Equal([true, 7L], result);
    }

    [Fact]
    public void Init_requires_Main_at_the_end_of_a_frame_and_its_progress_stays_zero()
    {
        Start(bundleMode: true);
        var host = new SceneObject("host").AddComponent<FiberHost>();
        host.StartFiber(Module.Init());
        // Starting the fiber alone must not run Main: the global is still nil, which DoString
        // returns as an array holding one null. A single Step then sets it to "v1".
        Assert.Equal([null], Module.getEvn().DoString("return started"));
        _engine!.Step();
        Assert.Equal(["v1"], Module.getEvn().DoString("return started"));
        Assert.Equal(0, Module.InitProgress);
    }

    [Fact]
    public void Setting_files_are_read_as_utf8_below_the_bundle_folder_and_a_missing_one_fails_the_assertion()
    {
        Start(bundleMode: true);
        // The file goes into the Setting folder below the set folder of the data directory,
        // although the caller passes only "rules.txt".
        var file = Path.Combine(ScriptPackageFixture.SetFolder(_engine!.DataDirectory), "Setting", "rules.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "番数 = 8");

        Assert.Equal("番数 = 8", LuaModule.ReadResourceString("rules.txt"));
        using var log = new LogCapture();
        var failure = Assert.Throws<AssertionException>(() => LuaModule.ReadResourceString("none.txt"));
        Assert.Contains("Something wrong or Not exist Lua: Setting/none.txt", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loose_script_exists_when_the_package_has_it_under_the_scripts_folder()
    {
        Start(bundleMode: true);
        Assert.Equal("Lua/ui/Login.lua.ab", LuaModule.GetScriptPath("ui/Login"));
        Assert.False(LuaModule.HasScript("ui/Login"));
        // The file sits directly under the streaming assets path, without SetFolder, matching the
        // relative path that GetScriptPath returned.
        var file = Path.Combine(packages.Root, "loose", "Lua", "ui", "Login.lua.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "return 1");
        // The streaming assets path is given when the engine is built, so looking in another
        // package takes a new engine and a new module. Both fields are reassigned so that Dispose
        // releases the second pair.
        _engine!.Dispose();
        _module!.Dispose();
        _engine = new TestEngine(streamingAssetsPath: Path.Combine(packages.Root, "loose"));
        _module = new LuaModule();
        Assert.True(LuaModule.HasScript("ui/Login"));
    }

    private void Start(bool bundleMode)
    {
        _engine = new TestEngine(streamingAssetsPath: bundleMode ? packages.BundlePackage : packages.PlainPackage);
        // Plain mode needs both the plain package and this setting. The file must exist before
        // PreloadConfigs below, or the configs would be read without it.
        if (!bundleMode)
        {
            File.WriteAllText(Path.Combine(_engine.DataDirectory, "AppConfigs.ini"), "[Mirel]\nIsLoadAssetBundle = 0\n");
        }
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
        // Read only for the effect of touching the instance, and done before the module is
        // constructed.
        _ = MResourceModule.Instance;
        _module = new LuaModule();
    }
}
