using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;

namespace Mirel;

/// <summary>
/// A new instance of a model for every request (a private loader): its template through the
/// shared <see cref="ModelTemplateLoad"/>, with the named clips taken from the model's clip
/// bundle as overrides of its controller. Model loads run one at a time, in request order, on
/// the resource module (<see cref="cq"/>). Disposal (the sweep after the release) destroys the
/// instance. Main thread.
/// </summary>
public sealed class ModelLoad : AbstractResourceLoader
{
    private static ModelQueue Models => EngineLoop.Current.Services.GetOrAdd<ModelQueue>();

    private ModelTemplateLoad? _bundleLoader;
    private AssetBundleLoader? _clipBundleLoader;
    private SceneObject? _instance;

    public delegate void ModelLoadDelegate(bool isOk, SceneObject? model);

    /// <summary>The queue running one model load at a time, on the resource module's component.</summary>
    public static FiberQueue cq => Models.Fibers;

    /// <summary>Read from the configuration when the load starts.</summary>
    public bool IsLoadAssetBundle { get; private set; }

    /// <summary>Names of the clips to take from the clip bundle, or null.</summary>
    public IReadOnlyList<string>? overrideClip { get; private set; }

    public HashSet<string> overrideClipSet { get; } = new(StringComparer.Ordinal);

    public SceneObject? Asset => ResultObject as SceneObject;

    public override float Progress => _bundleLoader?.Progress ?? 0f;

    public static ModelLoad Load(string path, ModelLoadDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async, IReadOnlyList<string>? overrideClip = null)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, result) => callback(ok, result as SceneObject);
        return AutoNew<ModelLoad>(path, wrapped, true, loaderMode, overrideClip);
    }

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        overrideClip = args.Length > 0 ? args[0] as IReadOnlyList<string> : null;
        cq.Run(CoLoad());
    }

    protected override void DoDispose()
    {
        _bundleLoader?.Release();
        _bundleLoader = null;
        _clipBundleLoader?.Release();
        _clipBundleLoader = null;
        EngineObject.Destroy(_instance);
        _instance = null;
    }

    private IEnumerator CoLoad()
    {
        IsLoadAssetBundle = AssetFileLoader.BundlesOn();
        if (!IsLoadAssetBundle)
        {
            yield return Finish(null);
            yield break;
        }
        if (overrideClip is not null)
        {
            overrideClipSet.UnionWith(overrideClip);
        }
        var templateLoader = ModelTemplateLoad.Load(Url, null, _loaderMode);
        _bundleLoader = templateLoader;
        while (!templateLoader.IsCompleted)
        {
            yield return null;
            if (IsReadyDisposed)
            {
                ReleaseTemplate();
                yield return Finish(null);
                yield break;
            }
        }
        if (!templateLoader.IsSuccess)
        {
            Log.Error("[AssetFileLoader]Load BundleLoader Failed(Error) when Finished: {0}", Url);
            ReleaseTemplate();
            yield return Finish(null);
            yield break;
        }
        var template = templateLoader.Asset!;
        var clipPath = templateLoader.GetClipAssetsPath();
        if (clipPath.Length > 0)
        {
            _clipBundleLoader = AssetBundleLoader.Load(clipPath, null, LoaderMode.Sync, true);
        }
        try
        {
            OverrideClips(template);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            EngineLog.LogError("CheckAnimatorError" + e.Message);
        }
        _instance = EngineObject.Instantiate(template);
        Desc = _instance.Name;
        yield return Finish(_instance);
    }

    /// <summary>
    /// Wraps the first animator's controller in an override controller and overrides each named
    /// clip the controller has with the clip of that name from the clip bundle.
    /// </summary>
    private void OverrideClips(SceneObject template)
    {
        var animator = template.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is null)
        {
            return;
        }
        var controller = new AnimatorOverrideController(animator.runtimeAnimatorController);
        animator.runtimeAnimatorController = controller;
        var overrides = new ClipOverrideList(controller.overridesCount);
        controller.GetOverrides(overrides);
        var clips = _clipBundleLoader?.Bundle;
        if (overrideClipSet.Count > 0 && clips is not null)
        {
            foreach (var name in overrideClipSet)
            {
                var clip = clips.LoadAsset<AnimationClip>(name);
                if (clip is not null && overrides[clip.Name] is not null)
                {
                    overrides[clip.Name] = clip;
                }
            }
        }
        controller.ApplyOverrides(overrides);
    }

    /// <summary>Finishes at once in synchronous mode, a frame later in asynchronous mode.</summary>
    private IEnumerator Finish(SceneObject? result)
    {
        if (IsAsync())
        {
            yield return null;
        }
        OnFinish(result);
    }

    private void ReleaseTemplate()
    {
        _bundleLoader?.Release();
        _bundleLoader = null;
    }

    private sealed class ModelQueue
    {
        public FiberQueue Fibers { get; } = new(1, sequence => MResourceModule.Instance.StartFiber(sequence));
    }
}
