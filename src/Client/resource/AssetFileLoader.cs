using System.Collections;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;

namespace Mirel;

/// <summary>
/// One asset by its path ("UI/Login.prefab"), taken out of the bundle named after it (the path
/// plus the bundle extension, lower case, where it is stored under its lower-case file name), or
/// out of the built-in resources when bundles are switched off. Shared per path. The result of a
/// scene bundle is the resource module's component: a placeholder saying that the bundle is
/// ready for its scene to be loaded. A bundle without the expected asset ends the load empty
/// after the assertion's error line. Main thread.
/// </summary>
public sealed class AssetFileLoader : AbstractResourceLoader
{
    private AssetBundleLoader? _bundleLoader;

    public delegate void AssetFileBridgeDelegate(bool isOk, EngineObject? resultObj);

    /// <summary>Read from the configuration ("Mirel", <c>IsLoadAssetBundle</c>) when the load starts.</summary>
    public bool IsLoadAssetBundle { get; private set; }

    public EngineObject? Asset => ResultObject as EngineObject;

    /// <summary>The bundle loader's progress, 0 without one.</summary>
    public override float Progress => _bundleLoader?.Progress ?? 0f;

    /// <summary>The loader of the asset at <paramref name="path"/>; its <c>Url</c> is the path plus the bundle extension.</summary>
    public static AssetFileLoader Load(string path, AssetFileBridgeDelegate? assetFileLoadedCallback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        path ??= string.Empty;
        if (!MResourceModule.IsEditorLoadAsset)
        {
            path += MResourceModule.AssetBundleExt;
        }
        LoaderDelgate? wrapped = assetFileLoadedCallback is null ? null : (ok, result) => assetFileLoadedCallback(ok, result as EngineObject);
        return AutoNew<AssetFileLoader>(path, wrapped, false, loaderMode);
    }

    /// <summary>Whether the bundle of the asset at <paramref name="url"/> exists in either root (path lower-cased, extension appended).</summary>
    public static bool IsBundleResourceExist(string url) =>
        MResourceModule.IsResourceExist(MResourceModule.BundlesPathRelative + (url ?? string.Empty).ToLowerInvariant() + MResourceModule.AssetBundleExt);

    /// <summary>
    /// Does nothing, by design: a material names its shader and the engine looks that name up
    /// again whenever its shaders change, so the materials of a loaded asset already draw with the
    /// shader the engine has under their shader's name. Kept for the scripts that call it.
    /// </summary>
    public static void RefreshMaterialsShaders(Renderer renderer) => ArgumentNullException.ThrowIfNull(renderer);

    /// <summary>Whether bundles are on in the configuration ("Mirel", <c>IsLoadAssetBundle</c> non-zero).</summary>
    internal static bool BundlesOn() => AppEngine.GetConfig("Mirel", "IsLoadAssetBundle").ToInt32() != 0;

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        MResourceModule.Instance.StartFiber(CoLoad());
    }

    protected override void DoDispose()
    {
        if (!IsLoadAssetBundle)
        {
            Engine.Assets.Resources.UnloadUnusedAssets();
            return;
        }
        _bundleLoader?.Release();
        _bundleLoader = null;
    }

    private IEnumerator CoLoad()
    {
        IsLoadAssetBundle = BundlesOn();
        if (!IsLoadAssetBundle)
        {
            if (IsAsync())
            {
                yield return null;
            }
            var resource = Engine.Assets.Resources.Load(Path.ChangeExtension(Url, null));
            if (resource is null)
            {
                Log.Error("Asset is NULL(from Resources Folder): {0}", Url);
            }
            OnFinish(resource);
            yield break;
        }
        var bundleLoader = AssetBundleLoader.Load(Url, null, _loaderMode, true);
        _bundleLoader = bundleLoader;
        yield return WaitForBundle(bundleLoader, Url, ReleaseBundle);
        if (IsCompleted)
        {
            yield break;
        }
        var begin = Time.realtimeSinceStartup;
        var assetName = Path.GetFileNameWithoutExtension(Url).ToLowerInvariant();
        var bundle = bundleLoader.Bundle!;
        EngineObject? asset;
        if (bundle.isStreamedSceneAssetBundle)
        {
            asset = MResourceModule.Instance;
        }
        else
        {
            if (IsAsync())
            {
                var request = bundle.LoadAssetAsync(assetName);
                while (!request.isDone)
                {
                    yield return null;
                }
                asset = request.asset;
            }
            else
            {
                asset = bundle.LoadAsset(assetName);
            }
            if (!IsPresent(asset))
            {
                NoteMissingAsset(bundle.Name, assetName);
            }
            else
            {
                bundleLoader.PushLoadedAsset(asset!);
            }
        }
        MResourceModule.LogLoadTime("AssetFileBridge", Url, begin);
        if (!IsPresent(asset))
        {
            Log.Error("Asset is NULL: {0}", Url);
        }
        OnFinish(asset);
    }

    /// <summary>
    /// The bundle breaks the naming rule. The assertion's line is logged, but the load still ends
    /// (empty) rather than leaving the loader and everyone waiting on it hanging.
    /// </summary>
    private static void NoteMissingAsset(string bundleName, string assetName)
    {
        try
        {
            Debuger.Assert(false, "AssetBundle '{0}' holds no asset '{1}'", bundleName, assetName);
        }
        catch (AssertionException)
        {
            // Logged above; the caller finishes with an empty result.
        }
    }

    /// <summary>Gives the bundle back early, so that disposal does not release it a second time.</summary>
    private void ReleaseBundle()
    {
        _bundleLoader?.Release();
        _bundleLoader = null;
    }
}
