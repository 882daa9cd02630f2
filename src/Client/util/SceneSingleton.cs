using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Platform;

namespace Frame.Game.Utility;

/// <summary>
/// A component found in the loaded scenes or created on its own scene object (kept across scene
/// loads) on first use. Once its component is destroyed, or the application begins to quit, no
/// instance is handed out again for the rest of the run. The state belongs to the engine run (it
/// is kept in the run's services): a new engine (tests, tools) starts afresh.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour
    where T : Behaviour, new()
{
    /// <summary>Prefix of the scene object made for a created instance, followed by the type's full name.</summary>
    public const string ObjectNamePrefix = "(singleton) ";

    public static T? Instance => GetInstance();

    public static T? GetInstance() => RunState.Current.GetInstance();

    protected override void Awake() => Application.quitting += RunState.Current.OnQuitting;

    protected override void OnDestroy() => RunState.Current.OnDestroyed(this);

    /// <summary>One engine run's singleton of <typeparamref name="T"/>.</summary>
    private sealed class RunState
    {
        private readonly Lock _lock = new();
        private T? _instance;
        private bool _applicationIsQuitting;
        private bool _initialized;

        public static RunState Current => EngineLoop.Current.Services.GetOrAdd<RunState>();

        public T? GetInstance()
        {
            if (_applicationIsQuitting)
            {
                EngineLog.LogWarning($"[Singleton] Instance '{typeof(T)}' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            if (_instance is not null && _initialized)
            {
                return _instance;
            }
            lock (_lock)
            {
                if (_instance is null)
                {
                    var found = FindLive();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count > 1)
                    {
                        EngineLog.LogError($"[Singleton] Something went really wrong - there should never be more than 1 singleton of '{typeof(T)}'! Reopening the scene might fix it.");
                    }
                    else if (_instance is null)
                    {
                        var host = new SceneObject(ObjectNamePrefix + typeof(T).FullName);
                        _instance = host.AddComponent<T>();
                        DontDestroyOnLoad(host);
                    }
                    else
                    {
                        EngineLog.Log($"[Singleton] Using instance already created: {_instance.SceneObject.Name}");
                    }
                }
                _initialized = true;
                return _instance;
            }
        }

        public void OnQuitting() => _applicationIsQuitting = true;

        public void OnDestroyed(SceneSingleton<T> component)
        {
            if (ReferenceEquals(_instance, component) || _instance is null)
            {
                _applicationIsQuitting = true;
            }
        }

        private static List<T> FindLive()
        {
            var found = new List<T>();
            foreach (var scene in EnumerateScenes())
            {
                foreach (var root in scene.GetRootObjects())
                {
                    foreach (var component in root.GetComponentsInChildren<T>())
                    {
                        if (!component.IsDestroyed)
                        {
                            found.Add(component);
                        }
                    }
                }
            }
            return found;
        }

        private static IEnumerable<Engine.Scenes.Scene> EnumerateScenes()
        {
            for (var i = 0; i < Engine.Scenes.SceneManager.sceneCount; i++)
            {
                yield return Engine.Scenes.SceneManager.GetSceneAt(i);
            }
        }
    }
}
