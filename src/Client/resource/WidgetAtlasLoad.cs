/*
 * Fetches an atlas out of its own bundle. Load passes the callback to AutoNew, Init starts the
 * CoLoad fiber, and the fiber waits for the bundle, then for the template inside it, and ends in
 * OnFinish with the template's TextureAtlas or null. After a successful load the bundle loader
 * stays held in bundleLoader until disposal.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace Mirel;

/// <summary>
/// An atlas by its name below the bundle folder "atlas/" ("Common.prefab" reads the bundle
/// "atlas/common.prefab" + the bundle extension), always asynchronously: the result is the
/// <see cref="TextureAtlas"/> of the atlas template's root. Shared per name. Main thread.
/// </summary>
public sealed class WidgetAtlasLoad : AbstractResourceLoader
{
    public const string AtlasFolder = "atlas/";

    public delegate void WidgetAtlasLoadDelegate(bool isOk, TextureAtlas? atlas);

    /// <summary>Read from the configuration when the load starts.</summary>
    public bool IsLoadAssetBundle { get; private set; }

    public AssetBundleLoader? bundleLoader { get; private set; }

    public TextureAtlas? Asset => ResultObject as TextureAtlas;

    public static WidgetAtlasLoad Load(string path, WidgetAtlasLoadDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, result) => callback(ok, result as TextureAtlas);
        return AutoNew<WidgetAtlasLoad>(path, wrapped, false, loaderMode);
    }

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        MResourceModule.Instance.StartFiber(CoLoad());
    }

    protected override void DoDispose()
    {
        bundleLoader?.Release();
        bundleLoader = null;
    }

    private IEnumerator CoLoad()
    {
        IsLoadAssetBundle = AssetFileLoader.BundlesOn();
        // Atlases are read from bundles alone, so with bundles off the load ends here with null.
        if (!IsLoadAssetBundle)
        {
            OnFinish(null);
            yield break;
        }
        var path = AtlasFolder + Url + MResourceModule.AssetBundleExt;
        var loader = AssetBundleLoader.Load(path, null, LoaderMode.Async, true);
        // Stored before the wait, so that a disposal in the meantime finds it and can release it.
        bundleLoader = loader;
        yield return WaitForBundle(loader, path, ReleaseBundle);
        // Already completed after the wait means there is no bundle to read, and OnFinish must not
        // run again.
        if (IsCompleted)
        {
            yield break;
        }
        // Just the last extension is cut off: with a single-part bundle extension, "Common.prefab"
        // asks for "common.prefab".
        var request = loader.Bundle!.LoadAssetAsync<SceneObject>(Path.GetFileNameWithoutExtension(path).ToLowerInvariant());
        while (!request.isDone)
        {
            Progress = request.progress;
            yield return null;
        }
        // Stays null when the asset is no SceneObject or its root has no TextureAtlas.
        TextureAtlas? atlas = null;
        if (request.asset is SceneObject template)
        {
            loader.PushLoadedAsset(template);
            atlas = template.GetComponent<TextureAtlas>();
            if (atlas is not null)
            {
                Desc = atlas.Name;
            }
        }
        OnFinish(atlas);
    }

    /// <summary>
    /// Callback for WaitForBundle; clearing the field keeps DoDispose from releasing the same
    /// loader twice.
    /// </summary>
    private void ReleaseBundle()
    {
        bundleLoader?.Release();
        bundleLoader = null;
    }
}
