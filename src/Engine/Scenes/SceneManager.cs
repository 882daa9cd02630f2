using Engine.Fibers;
using Engine.Loop;

namespace Engine.Scenes;

/// <summary>
/// Scene loading for the running engine. Loads and unloads take effect at the start of the next
/// frame, after the main-thread queue; a single load destroys every loaded scene's objects except
/// those kept with DontDestroyOnLoad.
/// </summary>
public static class SceneManager
{
    private static SceneRegistry Registry => EngineLoop.Current.World.Scenes;

    /// <summary>Scenes built into the application; register them before loading.</summary>
    public static BuiltInScenes BuiltIn => Registry.BuiltIn;

    public static int sceneCount => Registry.LoadedScenes.Count;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Registry.SceneLoaded += value;
        remove => Registry.SceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => Registry.SceneUnloaded += value;
        remove => Registry.SceneUnloaded -= value;
    }

    public static Scene GetActiveScene() => Registry.ActiveScene;

    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !Registry.LoadedScenes.Contains(scene))
        {
            return false;
        }
        Registry.ActiveScene = scene;
        return true;
    }

    public static Scene GetSceneAt(int index) => Registry.LoadedScenes[index];

    public static Scene? GetSceneByName(string name) => Registry.LoadedScenes.FirstOrDefault(s => s.Name == name);

    /// <summary>Adds a place scene descriptions come from (scene bundles), searched after the built-in scenes.</summary>
    public static void AddSource(ISceneSource source) => Registry.AddSource(source);

    public static void RemoveSource(ISceneSource source) => Registry.RemoveSource(source);

    /// <summary>Loads at the start of the next frame; logs an error when no source has the scene.</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => Registry.QueueLoad(sceneName, mode);

    /// <summary>As <see cref="LoadScene"/>, with an operation that is done once the scene is loaded; null when no source has it.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => Registry.QueueLoad(sceneName, mode);

    /// <summary>Destroys the scene's objects at the start of the next frame; null when it is not loaded.</summary>
    public static AsyncOperation? UnloadSceneAsync(string sceneName) => Registry.QueueUnload(sceneName);
}
