using System.Collections;
using Engine.Loop;
using Engine.Scenes;

namespace Mirel;

/// <summary>
/// A scene from its scene bundle ("Scenes/Table.scene"): the bundle through an
/// <see cref="AssetFileLoader"/>, then the scene named like the file, replacing the loaded scenes
/// or beside them. A private loader: its disposal (the sweep after its release) unloads the
/// scene. The scene manager loads at the start of the next frame, so a synchronous load has its
/// objects from then on. Main thread.
/// </summary>
public sealed class SceneLoader : AbstractResourceLoader
{
    private static CurrentSceneName State => EngineLoop.Current.Services.GetOrAdd<CurrentSceneName>();

    private AssetFileLoader? _assetFileBridge;
    private LoaderMode _mode;
    private string _url = string.Empty;
    private string _sceneName = string.Empty;
    private LoadSceneMode _sceneMode;

    /// <summary>The scene that was active when the class was first used in this engine run.</summary>
    public static string CurrentScene
    {
        get => State.Name ??= SceneManager.GetActiveScene().Name;
        set => State.Name = value;
    }

    public override float Progress => _assetFileBridge?.Progress ?? 0f;

    /// <summary>Does nothing, as <see cref="AssetFileLoader.RefreshMaterialsShaders"/>: every material of the scene resolves its shader by name already. Kept for the scripts that call it.</summary>
    public static void RefreshAllMaterialsShaders()
    {
    }

    /// <summary>A new loader of the scene bundle <paramref name="url"/>; <paramref name="callback"/> gets (success, the scene's name).</summary>
    public static SceneLoader Load(string url, Action<bool, string>? callback = null, bool isAsync = true, bool isSingle = true)
    {
        url ??= string.Empty;
        var sceneName = System.IO.Path.GetFileNameWithoutExtension(url);
        LoaderDelgate? wrapped = callback is null ? null : (ok, _) => callback(ok, sceneName);
        return AutoNew<SceneLoader>(url, wrapped, true, isAsync ? LoaderMode.Async : LoaderMode.Sync, isSingle ? LoadSceneMode.Single : LoadSceneMode.Additive);
    }

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        _ = CurrentScene;
        _mode = _loaderMode;
        _sceneMode = args.Length > 0 && args[0] is LoadSceneMode mode ? mode : LoadSceneMode.Single;
        _url = url;
        _sceneName = System.IO.Path.GetFileNameWithoutExtension(url);
        MResourceModule.Instance.StartFiber(CoLoad());
    }

    protected override void DoDispose()
    {
        _assetFileBridge?.Release();
        _assetFileBridge = null;
        SceneManager.UnloadSceneAsync(_sceneName);
    }

    private IEnumerator CoLoad()
    {
        var bridge = AssetFileLoader.Load(_url, null, _mode);
        _assetFileBridge = bridge;
        while (!bridge.IsCompleted)
        {
            yield return null;
        }
        if (bridge.IsError)
        {
            Log.Error("[SceneLoader]Load SceneLoader Failed(Error) when Finished: {0}", _url);
            bridge.Release();
            _assetFileBridge = null;
            OnFinish(null);
            yield break;
        }
        Debuger.Assert(IsPresent(bridge.ResultObject), "The scene bundle of {0} gave no result", _url);
        if (_mode == LoaderMode.Sync)
        {
            SceneManager.LoadScene(_sceneName, _sceneMode);
        }
        else
        {
            var operation = SceneManager.LoadSceneAsync(_sceneName, _sceneMode);
            if (operation is null)
            {
                OnFinish(null);
                yield break;
            }
            while (!operation.isDone)
            {
                yield return null;
            }
        }
        OnFinish(bridge);
    }

    private sealed class CurrentSceneName
    {
        public string? Name { get; set; }
    }
}
