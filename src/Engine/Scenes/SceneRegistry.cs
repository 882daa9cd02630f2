/*
 * Holds the scenes loaded in one engine and applies loads and unloads at the start of a frame.
 * QueueLoad finds the description and QueueUnload the scene at the time of the call; both then
 * enqueue a closure, and ApplyPending runs it through Load or Unload before completing the
 * operation that the caller got. The keep-alive scene is made on first use, stays last in _loaded,
 * and is passed over by single loads and by QueueUnload.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Fibers;

namespace Engine.Scenes;

/// <summary>Loaded scenes of one engine, where descriptions come from, and loads waiting for the next frame.</summary>
internal sealed class SceneRegistry
{
    public const string KeepAliveSceneName = "DontDestroyOnLoad";

    private readonly List<Scene> _loaded = [];
    private readonly List<ISceneSource> _sources = [];
    private readonly Queue<Action> _pending = new();
    private Scene? _keepAlive;

    public SceneRegistry()
    {
        // BuiltIn goes in first and RemoveSource refuses to drop it, so Find prefers a built-in
        // scene to one of the same name from another source.
        _sources.Add(BuiltIn);
        ActiveScene = new Scene("Untitled");
        _loaded.Add(ActiveScene);
    }

    public BuiltInScenes BuiltIn { get; } = new();

    public Scene ActiveScene { get; set; }

    /// <summary>Loaded scenes, the keep-alive scene last when it exists.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public void AddSource(ISceneSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    public void RemoveSource(ISceneSource source)
    {
        if (source != BuiltIn)
        {
            _sources.Remove(source);
        }
    }

    public SceneDescription? Find(string name)
    {
        foreach (var source in _sources)
        {
            var found = source.Find(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void KeepAcrossLoads(SceneObject root)
    {
        if (root.RootScene is null)
        {
            EngineLog.LogWarning($"'{root.Name}' belongs to no scene and cannot be kept across loads.");
            return;
        }
        if (_keepAlive is null)
        {
            _keepAlive = new Scene(KeepAliveSceneName);
            _loaded.Add(_keepAlive);
        }
        if (root.RootScene == _keepAlive)
        {
            return;
        }
        // The order matters: after AddRoot, RootScene would already be the keep-alive scene, and
        // RemoveRoot would take the root out of it again.
        root.RootScene.RemoveRoot(root);
        _keepAlive.AddRoot(root);
    }

    /// <summary>Queues a load for the start of the next frame; null (and an error logged) when no source has the scene.</summary>
    public AsyncOperation? QueueLoad(string name, LoadSceneMode mode)
    {
        var description = Find(name);
        if (description is null)
        {
            EngineLog.LogError($"Scene '{name}' couldn't be loaded: no built-in scene or loaded scene bundle has it.");
            return null;
        }
        var operation = new SceneOperation();
        _pending.Enqueue(() =>
        {
            Load(description, mode);
            operation.Complete();
        });
        return operation;
    }

    public AsyncOperation? QueueUnload(string name)
    {
        var scene = _loaded.Find(s => s.Name == name && s != _keepAlive);
        if (scene is null)
        {
            EngineLog.LogError($"Scene '{name}' couldn't be unloaded: it is not loaded.");
            return null;
        }
        var operation = new SceneOperation();
        _pending.Enqueue(() =>
        {
            Unload(scene);
            operation.Complete();
        });
        return operation;
    }

    /// <summary>Runs the queued loads and unloads; called at the start of a frame.</summary>
    public void ApplyPending()
    {
        // The count is read once, so a request queued by a running load, unload or event handler
        // waits for the next call. With two queued and the first adding a third, two run now.
        for (var n = _pending.Count; n > 0; n--)
        {
            _pending.Dequeue()();
        }
    }

    private void Load(SceneDescription description, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because Unload changes _loaded.
            foreach (var scene in _loaded.ToArray())
            {
                if (scene != _keepAlive)
                {
                    Unload(scene);
                }
            }
        }
        var loaded = new Scene(description.Name);
        // Inserts before the keep-alive scene to leave it last: with [A, keep-alive] the index is
        // 1, giving [A, new, keep-alive].
        _loaded.Insert(_keepAlive is null ? _loaded.Count : _loaded.Count - 1, loaded);
        if (mode == LoadSceneMode.Single || ActiveScene is not { IsLoaded: true })
        {
            ActiveScene = loaded;
        }
        var reader = new TemplateReader();
        var index = 0;
        foreach (var objectJson in description.Objects)
        {
            SceneObject root;
            try
            {
                // The index goes up before Build runs, so after a malformed object is logged and
                // skipped, the later ones are still named by their true positions.
                root = reader.Build(objectJson, $"{description.Name}.objects[{index++}]");
            }
            catch (TemplateFormatException e)
            {
                EngineLog.LogError($"Scene '{description.Name}': {e.Message}");
                continue;
            }
            root.Transform.PlaceCopy(null, loaded);
            root.RefreshActivation();
        }
        SceneLoaded?.Invoke(loaded, mode);
    }

    private void Unload(Scene scene)
    {
        // GetRootObjects returns a copy, so the loop does not depend on the list staying the same
        // while roots are destroyed.
        foreach (var root in scene.GetRootObjects())
        {
            EngineObject.DestroyImmediate(root);
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            // Another loaded scene takes over as the active one, but not the keep-alive scene;
            // with none left, an empty one is made and put first in the list.
            ActiveScene = _loaded.Find(s => s != _keepAlive) ?? new Scene("Untitled");
            if (!_loaded.Contains(ActiveScene))
            {
                _loaded.Insert(0, ActiveScene);
            }
        }
        SceneUnloaded?.Invoke(scene);
    }

    private sealed class SceneOperation : AsyncOperation
    {
        public void Complete() => Finish();
    }
}
