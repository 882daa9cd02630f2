using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace Mirel;

/// <summary>
/// A model template by its asset path, with its dependencies from the manifest. A dependency on
/// an animation controller bundle ("….controller" + extension) is replaced by its light
/// placeholder ("…_empty.controller"), whose controller the template's first
/// <see cref="Animator"/> then plays; the clips of the real controller are in the bundle
/// "….anims" + extension (<see cref="GetClipAssetsPath"/>), for <see cref="ModelLoad"/>.
/// Shared per path. Main thread.
/// </summary>
public sealed class ModelTemplateLoad : AbstractResourceLoader
{
    private AssetBundleLoader? _bundleLoader;
    private AssetBundleLoader[]? _depLoaders;
    private string _clipAssetsPath = string.Empty;

    public delegate void ModelTemplateLoadDelegate(bool isOk, SceneObject? template);

    /// <summary>Read from the configuration when the load starts.</summary>
    public bool IsLoadAssetBundle { get; private set; }

    public SceneObject? Asset => ResultObject as SceneObject;

    /// <summary>The dependency loaders, in load order; empty before they are made and after disposal.</summary>
    public IReadOnlyList<AssetBundleLoader> DependencyLoaders => _depLoaders ?? [];

    public override float Progress => _bundleLoader?.Progress ?? 0f;

    public static ModelTemplateLoad Load(string path, ModelTemplateLoadDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, result) => callback(ok, result as SceneObject);
        return AutoNew<ModelTemplateLoad>(path, wrapped, false, loaderMode);
    }

    /// <summary>The clip bundle the last load found (empty when the model has no controller).</summary>
    public string GetClipAssetsPath() => _clipAssetsPath;

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        MResourceModule.Instance.StartFiber(CoLoad());
    }

    protected override void DoDispose()
    {
        if (_depLoaders is not null)
        {
            foreach (var dependency in _depLoaders)
            {
                dependency.Release();
            }
            _depLoaders = null;
        }
        _bundleLoader?.Release();
        _bundleLoader = null;
    }

    private IEnumerator CoLoad()
    {
        IsLoadAssetBundle = AssetFileLoader.BundlesOn();
        if (!IsLoadAssetBundle)
        {
            OnFinish(null);
            yield break;
        }
        var ext = MResourceModule.AssetBundleExt;
        var path = Url + ext;
        var dependencies = AssetBundleLoader.GetAllDependenciesByAssetName(Url);
        if (dependencies.Length > 0)
        {
            dependencies = SwapControllerForPlaceholder(dependencies, ext);
            _depLoaders = [.. dependencies.Select(d => AssetBundleLoader.Load(d, null, _loaderMode, false))];
            foreach (var dependency in _depLoaders)
            {
                while (!dependency.IsCompleted)
                {
                    yield return null;
                }
            }
        }
        var bundleLoader = AssetBundleLoader.Load(path, null, _loaderMode, false);
        _bundleLoader = bundleLoader;
        yield return WaitForBundle(bundleLoader, path, ReleaseBundle);
        if (IsCompleted)
        {
            yield break;
        }
        var name = Path.GetFileNameWithoutExtension(path).ToLowerInvariant();
        SceneObject? template;
        if (IsAsync())
        {
            var request = bundleLoader.Bundle!.LoadAssetAsync<SceneObject>(name);
            while (!request.isDone)
            {
                yield return null;
            }
            template = request.asset as SceneObject;
        }
        else
        {
            template = bundleLoader.Bundle!.LoadAsset<SceneObject>(name);
        }
        if (template is not null)
        {
            bundleLoader.PushLoadedAsset(template);
            if (_clipAssetsPath.Length > 0)
            {
                AttachPlaceholderController(template, ext);
            }
        }
        OnFinish(template);
    }

    /// <summary>
    /// The dependency list with the first controller bundle replaced by its placeholder, noting the
    /// controller's clip bundle; empty names dropped.
    /// </summary>
    private string[] SwapControllerForPlaceholder(string[] dependencies, string ext)
    {
        var controller = ".controller" + ext;
        var list = dependencies.Where(d => d.Length > 0).ToArray();
        var i = Array.FindIndex(list, d => d.EndsWith(controller, StringComparison.Ordinal));
        if (i >= 0)
        {
            var stem = list[i][..^controller.Length];
            _clipAssetsPath = stem + ".anims" + ext;
            list[i] = stem + "_empty" + controller;
        }
        return list;
    }

    /// <summary>The template's first animator plays the controller of the placeholder bundle.</summary>
    private void AttachPlaceholderController(SceneObject template, string ext)
    {
        var animator = template.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is null)
        {
            return;
        }
        animator.runtimeAnimatorController = null;
        var placeholder = _depLoaders?.FirstOrDefault(d => d.Url.EndsWith("controller" + ext, StringComparison.Ordinal));
        var controller = placeholder?.Bundle?.LoadAsset<RuntimeAnimatorController>(Path.GetFileNameWithoutExtension(placeholder.Url).ToLowerInvariant());
        if (controller is not null)
        {
            placeholder!.PushLoadedAsset(controller);
        }
        animator.runtimeAnimatorController = controller;
    }

    private void ReleaseBundle()
    {
        _bundleLoader?.Release();
        _bundleLoader = null;
    }
}
