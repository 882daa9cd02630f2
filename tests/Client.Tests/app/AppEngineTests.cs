/*
 * Tests the client's start-up host and its helpers on an engine without a screen. AppEngine.New
 * attaches a host to an object, and the start-up sequence then advances as the test calls Step on
 * TestEngine: the entry's first hook, the modules one after another, then the game start hook.
 * Entry and SlowModule write each stage into the shared _log, so the order can be compared as a
 * list. Other tests cover StartUp, KeepAlive, the frame rate watcher and the folder write probe.
 */
using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scenes;
using Mirel;

namespace Client.Tests.App;

public sealed class AppEngineTests : IDisposable
{
    private readonly TestEngine _engine = new();
    /// <summary>
    /// Handed to the entry and the modules of a test, so the order of the lines is the order in
    /// which their code ran.
    /// </summary>
    private readonly List<string> _log = [];

    private Engine.Backends.NullRenderer Renderer => (Engine.Backends.NullRenderer)_engine.Loop.Backends.Renderer;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Modules_initialise_strictly_in_order_between_the_entry_hooks()
    {
        var entry = new Entry(_log);
        // The first module takes three frames and the second one, so starting them together would
        // put net.start before lua.end.
        var host = AppEngine.New(new SceneObject("Game"), entry, [new SlowModule("lua", 3, _log), new SlowModule("net", 1, _log)]);
        // Creating the host must not run any phase yet; the next test depends on that gap to
        // replace the modules and the entry.
        Assert.False(host.IsBeforeInit);

        // Limited to 20 frames, so a start-up that gets stuck fails the assertion below and
        // doesn't hang the run.
        for (var i = 0; i < 20 && !host.IsInited; i++)
        {
            _engine.Step();
        }

        Assert.True(host.IsInited);
        Assert.Equal(
            ["before", "lua.start", "lua.end", "net.start", "net.end", "gamestart"],
            _log);
    }

    [Fact]
    public void Modules_and_entry_set_right_after_creation_are_the_ones_used()
    {
        var host = AppEngine.New(new SceneObject("Game"), []);
        // Set after New but before the first step: the host must read these properties when the
        // sequence runs, not keep what New was given.
        host.GameModules = [new SlowModule("late", 0, _log)];
        host.AppEntry = new Entry(_log);
        _engine.Step(5);
        Assert.Equal(["before", "late.start", "late.end", "gamestart"], _log);
    }

    [Fact]
    public void An_empty_entry_skips_its_hooks_but_every_phase_flag_is_set()
    {
        var host = AppEngine.New(new SceneObject("Game"), []);
        _engine.Step(3);
        // The flags have to advance without an entry or modules, because code that waits for them
        // would otherwise wait forever.
        Assert.True(host.IsBeforeInit && host.IsOnInit && host.IsStartGame && host.IsInited);
    }

    [Fact]
    public void A_host_added_by_hand_fails_its_assertion_and_a_second_host_is_reported()
    {
        // The capture has to be in place before the hosts are created, or messages logged during
        // creation would be missed.
        using var log = new LogCapture();
        // Adds the component directly and so bypasses New, which is what should trip the
        // assertion; the host made by New then counts as the duplicate.
        new SceneObject("first").AddComponent<AppEngine>();
        var second = AppEngine.New(new SceneObject("second"), []);
        _engine.Step();
        var errors = log.Messages(LogType.Error).Concat(log.Messages(LogType.Exception)).ToList();
        Assert.Contains(errors, e => e.Contains("Duplicated Instance Engine!!!", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Assert Failed!", StringComparison.Ordinal));
        // The duplicate is reported but not rejected: the later host, made by New, is the one in
        // EngineInstance.
        Assert.Same(second, AppEngine.EngineInstance);
    }

    [Fact]
    public void Start_up_creates_the_game_root_which_reaches_the_inited_phase()
    {
        using var log = new LogCapture();
        new SceneObject("StartUp").AddComponent<StartUp>();
        _engine.Step(5);

        var game = SceneObject.Find("Game");
        Assert.NotNull(game);
        var host = game.GetComponent<AppEngine>();
        Assert.NotNull(host);
        Assert.True(host.IsInited);
        Assert.Same(game.GetComponent<Game>(), OstrandGame.Instance);
        Assert.Same(LuaModule.Instance, OstrandGame.Instance!.LuaModule);
        // Order matters as well as content, since modules initialise one after another: Lua is
        // ready before the network manager starts.
        Assert.Equal([typeof(LuaModule), typeof(Frame.Game.Lobby.NetworkManager)], host.GameModules.Select(m => m.GetType()));
        Assert.Equal(30, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Contains(log.Messages(LogType.Log), m => m.Contains("GraphicsDeviceName = Null Device", StringComparison.Ordinal));

        // The game root survives a scene change.
        SceneManager.BuiltIn.Add(SceneDescription.Parse("""{ "name": "Next" }"""));
        SceneManager.LoadScene("Next");
        _engine.Step();
        Assert.False(game.IsNull());
    }

    [Fact]
    public void KeepAlive_keeps_one_object_per_id_when_its_scene_loads_twice()
    {
        // Descriptions create only registered component types; the host registers the client's.
        ComponentTypes.RegisterAssembly(typeof(KeepAlive).Assembly);
        SceneManager.BuiltIn.Add(SceneDescription.Parse("""
            { "name": "Hall", "objects": [ { "name": "Keeper", "components": [ { "type": "Mirel.KeepAlive", "fields": { "id": "hall" } } ] } ] }
            """));
        SceneManager.LoadScene("Hall");
        _engine.Step();
        SceneManager.LoadScene("Hall");
        _engine.Step();

        // Looks through the roots of all loaded scenes, because the survivor need not be in the
        // scene loaded last.
        var keepers = Enumerable.Range(0, SceneManager.sceneCount)
            .SelectMany(i => SceneManager.GetSceneAt(i).GetRootObjects())
            .Where(o => o.Name == "Keeper")
            .ToList();
        Assert.Single(keepers);
        Assert.Same(keepers[0], KeepAlive.dict["hall"]);
        // Destroying the keeper must free its id. The dictionary is static, so an entry left
        // behind would outlive this test and block a later object with the same id.
        EngineObject.DestroyImmediate(keepers[0]);
        Assert.False(KeepAlive.dict.ContainsKey("hall"));
    }

    [Fact]
    public void Watcher_refreshes_every_other_frame_and_draws_only_when_shown()
    {
        var watcher = new FpsWatcher(0.5f);
        // The first sample of 6 moves the value from 0 halfway, to 3; N0 prints it without
        // decimals.
        Assert.Equal("FPS: 3", watcher.Watch("FPS: {0:N0}", 6f));
        Assert.Equal(3f, watcher.Value);

        var host = AppEngine.New(new SceneObject("Game"), []);
        AppEngine.RenderWatcher = new FpsWatcher(0f);
        try
        {
            // While hidden, the watcher still updates its lines but sends no drawing commands, so
            // the text is current as soon as it is shown.
            host.ShowFps = false;
            _engine.Step();
            Assert.StartsWith("Memory: ", AppEngine.RenderWatcher.MemoryLine, StringComparison.Ordinal);
            Assert.Equal("FPS: 60", AppEngine.RenderWatcher.FpsLine);
            Assert.Equal(0, Renderer.LastGuiCommandCount);
            host.ShowFps = true;
            _engine.Step();
            Assert.Equal(2, Renderer.LastGuiCommandCount);
        }
        finally
        {
            // RenderWatcher is static, so it is cleared even when an assertion fails; otherwise
            // later tests would run with this watcher.
            AppEngine.RenderWatcher = null;
        }
    }

    [Fact]
    public void Write_probe_tells_writable_from_missing_folders()
    {
        Assert.True(MTool.HasWriteAccessToFolder(_engine.DataDirectory));
        // A missing folder must give false, not an exception.
        Assert.False(MTool.HasWriteAccessToFolder(Path.Combine(_engine.DataDirectory, "missing")));
        // The probe may create a file to find out, but it has to leave none behind.
        Assert.Empty(Directory.GetFiles(_engine.DataDirectory));
    }

    /// <summary>
    /// An iterator's body runs only when it is advanced, so a line in the log proves that the host
    /// ran the hook and didn't merely call it. The first hook ends at once, the second after one
    /// more frame.
    /// </summary>
    private sealed class Entry(List<string> log) : IAppEntry
    {
        public IEnumerator OnBeforeInit()
        {
            log.Add("before");
            yield break;
        }

        public IEnumerator OnGameStart()
        {
            log.Add("gamestart");
            yield return null;
        }
    }

    /// <summary>
    /// Takes the given number of frames to initialise. With 3 frames the progress reads 0, 1/3 and
    /// 2/3 at the pauses, then 1; with 0 the loop is skipped, so nothing is divided by zero and
    /// both log lines come in one go.
    /// </summary>
    private sealed class SlowModule(string name, int frames, List<string> log) : IModuleInitable
    {
        public double InitProgress { get; private set; }

        public IEnumerator Init()
        {
            log.Add(name + ".start");
            for (var i = 0; i < frames; i++)
            {
                InitProgress = (double)i / frames;
                yield return null;
            }
            InitProgress = 1;
            log.Add(name + ".end");
        }
    }
}
