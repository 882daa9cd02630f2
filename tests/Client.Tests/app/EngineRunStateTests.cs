/*
 * Runs a table of process-wide states through two engine runs and checks that the second run finds
 * nothing of the first. An entry of _states pairs a Leave step that changes the state and reads it
 * back with an Observe step that only has to read it, and names the value a fresh run gives. The
 * test calls both steps under the first TestEngine, puts a second engine in its place, disposes
 * the first, and then observes again. IsFresh makes the decision in both halves, and the small
 * helpers at the end turn list, hook and thread-group states into values that can be compared.
 */
using BrackelCode;
using Engine.Core;
using Engine.Platform;
using Engine.Pooling;
using Frame.Game.Utility;
using Mirel;
using Widgets.Events;

namespace Client.Tests.App;

/// <summary>Two engine runs, one after the other in one process, as tests and tools have them: nothing of the first reaches the second.</summary>
public sealed class EngineRunStateTests : IDisposable
{
    /// <summary>
    /// Marker compared by reference only. It stands for entries whose fresh value cannot be written
    /// down beforehand, because a new run builds its own instance.
    /// </summary>
    private static readonly object _own = new();

    /// <summary>
    /// Per state: what the first run leaves (reading it back), how to read it, and what a fresh
    /// run reads (<see cref="_own"/>: a live instance of its own, not the first run's).
    /// </summary>
    private static readonly Dictionary<string, (Func<object?> Leave, Func<object?> Observe, object? Fresh)> _states = new()
    {
        ["scene singleton"] = (() => ObjectPool.Instance, () => ObjectPool.Instance, _own),
        ["scene singleton after its destruction"] = (
            () =>
            {
                // The destroyed instance is what Leave hands back, so the second run must show a
                // different object that is not destroyed.
                EngineObject.DestroyImmediate(DebugConsole.Instance!.SceneObject);
                return DebugConsole.Instance;
            },
            () => DebugConsole.Instance, _own),
        ["sound manager after its destruction"] = (
            () =>
            {
                // IsValid has to be false here, since true is the fresh value and the test rejects
                // an entry that leaves a state looking fresh.
                EngineObject.DestroyImmediate(SoundManager.Instance!.SceneObject);
                return SoundManager.IsValid();
            },
            () => SoundManager.IsValid(), true),
        ["plain singleton"] = (
            () =>
            {
                // One added record moves the count away from 0, the fresh value.
                CheckVersion.Instance.NeedToUpdateRes.Add(new BuildRecord());
                return CheckVersion.Instance.NeedToUpdateRes.Count;
            },
            () => CheckVersion.Instance.NeedToUpdateRes.Count, 0),
        ["widget module"] = (() => WidgetModule.OnOpenEvent = _ => { }, () => WidgetModule.OnOpenEvent, null),
        ["resource module"] = (() => MResourceModule.Instance, () => MResourceModule.Instance, _own),
        ["resource settings"] = (() => MResourceModule.LogLevel = 2, () => MResourceModule.LogLevel, 0),
        ["current scene of the loaders"] = (() => SceneLoader.CurrentScene = "First", () => SceneLoader.CurrentScene, "Untitled"),
        ["web loader callbacks"] = (() => Added(MWebLoader.WWWFinishCallback, _ => { }), () => MWebLoader.WWWFinishCallback.Count, 0),
        ["bundle loader callbacks"] = (() => Added(AssetBundleLoader.NewAssetBundleLoaderEvent, _ => { }), () => AssetBundleLoader.NewAssetBundleLoaderEvent.Count, 0),
        ["log threshold"] = (() => Log.LogLevel = LogLevel.Error, () => Log.LogLevel, LogLevel.Info),
        ["log error callbacks"] = (() => Added(Log.LogErrorEvent, _ => { }), () => Log.LogErrorEvent.Count, 0),
        ["log file mirror"] = (() => Log.IsLogFile = true, () => Log.IsLogFile, false),
        ["game launch"] = (
            () =>
            {
                (GameLaunch.LoginHost, GameLaunch.LoginPort, GameLaunch.AutoPlay) = ("first.run", 7000, true);
                // The tuple is boxed and compared with Equals, so the three values are compared by
                // content and not by reference.
                return (GameLaunch.LoginHost, GameLaunch.LoginPort, GameLaunch.AutoPlay);
            },
            () => (GameLaunch.LoginHost, GameLaunch.LoginPort, GameLaunch.AutoPlay), (string.Empty, 0, false)),
        ["thread task groups"] = (
            () =>
            {
                // The name is registered first, so the probe on the next line meets a duplicate
                // and answers true.
                ThreadTasks.CreateGroup("first run", 1, false, null);
                return GroupNameTaken("first run");
            },
            () => GroupNameTaken("first run"), false),
        ["fiber scheduler"] = (() => CFiber.Instance, () => CFiber.Instance, _own),
        ["async manager"] = (() => MAsyncManager.Instance, () => MAsyncManager.Instance, _own),
        ["action records"] = (() => MActionRecords.Instance, () => MActionRecords.Instance, _own),
        ["spawn pools"] = (() => SpawnPools.Create("First"), () => SpawnPools.Get("First"), null),
        ["widget system"] = (
            () =>
            {
                // Creating the root has to bring at least one camera into the list, or the count
                // would equal the fresh 0 and the entry would be rejected.
                UIRoot.Create();
                return WidgetCamera.list.Count;
            },
            () => WidgetCamera.list.Count, 0),
        ["Lua module"] = (() => LuaModule.Instance, () => LuaModule.Instance, _own),
        ["script switches"] = (() => HostConfig.isHaveKF = false, () => HostConfig.isHaveKF, true),
        ["module host"] = (() => AppEngine.RenderWatcher = new FpsWatcher(0f), () => AppEngine.RenderWatcher, null),
        ["kept objects"] = (
            () =>
            {
                // The component is expected to enter itself in the static dict; a count still at 0
                // would fail the first half of the test.
                new SceneObject("kept").AddComponent<KeepAlive>();
                return KeepAlive.dict.Count;
            },
            () => KeepAlive.dict.Count, 0),
        ["framework component callbacks"] = (() => MBehaviour.ApplicationQuitEvent = () => { }, () => MBehaviour.ApplicationQuitEvent, null),
        ["hooks"] = (() => Added(_ => true), () => MHook.DoHook("first run"), false),
        ["object registry"] = (() => CObjectPool.CreateObject<Entry>(out _), () => CObjectPool.GetObject<Entry>(CObjectPool.FirstId), null),
        ["timings"] = (
            () =>
            {
                // An open recording moves RecordPos off 0, and it is deliberately left without an
                // end so that there is something to find.
                Debuger.BeginRecordTime("first run");
                return Debuger.RecordPos;
            },
            () => Debuger.RecordPos, 0),
        ["configuration"] = (
            () =>
            {
                Directory.CreateDirectory(Application.persistentDataPath);
                // The key exists only in this file, so a later run that still answers "first" has
                // kept the old configuration, while a fresh one answers with an empty string.
                File.WriteAllText(Path.Combine(Application.persistentDataPath, AppEngine.ConfigsName + ".ini"), "[Tests.Run]\nKey = first\n");
                // Other states above have read the configuration already.
                return AppEngine.PreloadConfigs(AppEngine.ConfigsName, forceReload: true).GetConfig("Tests.Run", "Key", false);
            },
            () => AppEngine.GetConfig("Tests.Run", "Key", false), string.Empty),
    };

    /// <summary>
    /// Not readonly, because the test swaps in the second engine halfway.
    /// </summary>
    private TestEngine _engine = new();

    /// <summary>
    /// Disposes whichever engine is current: the second after the swap, or the first when an
    /// assertion fails before it.
    /// </summary>
    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_second_of_two_engine_runs_finds_none_of_the_state_the_first_left()
    {
        // What Leave returned, by state name; the second half needs it to tell a new instance from
        // the first run's.
        var left = new Dictionary<string, object?>();
        foreach (var (state, (leave, observe, fresh)) in _states)
        {
            left[state] = leave();
            // Proves that Leave and Observe look at the same state. Without it, an Observe that
            // reads something else would pass the second half for nothing.
            Assert.True(Equals(left[state], observe()), $"{state}: the first run does not read back what it left");
            // Rejects entries that could not fail later: a count still at 0 would look fresh in
            // both runs. For entries marked _own this holds by itself, as left is compared with
            // itself.
            Assert.False(IsFresh(left[state], left[state], fresh), $"{state}: the first run leaves nothing to find");
        }

        // The second engine is built before the first is disposed, so the states are also checked
        // against what that late Dispose does.
        var first = _engine;
        _engine = new TestEngine();
        first.Dispose();

        // The query is lazy: Observe runs only when Assert.Empty enumerates it, which is after the
        // swap and the Dispose. The names it yields are the states that leaked.
        var kept = _states.Where(s => !IsFresh(left[s.Key], s.Value.Observe(), s.Value.Fresh)).Select(s => s.Key);
        Assert.Empty(kept);
    }

    /// <summary>Whether <paramref name="observed"/> is what a run that started afresh reads.</summary>
    private static bool IsFresh(object? left, object? observed, object? fresh) =>
        ReferenceEquals(fresh, _own)
            ? observed is not null and not EngineObject { IsDestroyed: true } && !ReferenceEquals(observed, left)
            : Equals(observed, fresh);

    /// <summary>
    /// Returns the new count so that it can be compared with the Count that Observe reads: 1 after
    /// adding to an empty list, against a fresh 0.
    /// </summary>
    private static int Added<T>(List<T> callbacks, T callback)
    {
        callbacks.Add(callback);
        return callbacks.Count;
    }

    /// <summary>
    /// Chosen for a single lambda argument. It registers the hook and fires it, and the true that
    /// comes back is what Observe must see again in the first run and must not see in the second.
    /// </summary>
    private static bool Added(Func<object?[], bool> hook)
    {
        MHook.AddHook("first run", hook);
        return MHook.DoHook("first run");
    }

    /// <summary>
    /// Finds out whether a name is in use by trying to create the group; an ArgumentException means
    /// that it is.
    /// </summary>
    private static bool GroupNameTaken(string name)
    {
        try
        {
            // On a free name this creates the group, so a second question about the same name in
            // the same run answers true.
            ThreadTasks.CreateGroup(name, 1, false, null);
            return false;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }

    /// <summary>
    /// Type for the object registry entry. Observe looks it up under CObjectPool.FirstId, so the
    /// created object has to be the one filed under that id.
    /// </summary>
    private sealed class Entry;
}
