using Engine.Core;

namespace Mirel;

/// <summary>
/// A fresh copy of a template for every request: a private loader (never shared) holding one
/// reference on the shared <see cref="AssetFileLoader"/> of the template and owning the scene
/// object it made, which its disposal (the sweep after its release) destroys. Main thread.
/// </summary>
public sealed class InstanceAssetLoader : AbstractResourceLoader
{
    private AssetFileLoader? _assetFileBridge;

    /// <summary>The copy, or null.</summary>
    public SceneObject? InstanceAsset { get; private set; }

    public override float Progress => _assetFileBridge?.Progress ?? 0f;

    public static InstanceAssetLoader Load(string url, AssetFileLoader.AssetFileBridgeDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, result) => callback(ok, result as EngineObject);
        return AutoNew<InstanceAssetLoader>(url, wrapped, true, loaderMode);
    }

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        _assetFileBridge = AssetFileLoader.Load(url, OnAssetLoaded, _loaderMode);
    }

    protected override void DoDispose()
    {
        _assetFileBridge?.Release();
        _assetFileBridge = null;
        EngineObject.Destroy(InstanceAsset);
        InstanceAsset = null;
    }

    private void OnAssetLoaded(bool isOk, EngineObject? asset)
    {
        if (IsReadyDisposed)
        {
            OnFinish(null);
            return;
        }
        if (!isOk)
        {
            OnFinish(null);
            Log.Error("[InstanceAssetLoader]Error on assetfilebridge loaded... {0}", Url);
            return;
        }
        try
        {
            InstanceAsset = EngineObject.Instantiate((SceneObject)asset!);
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentException)
        {
            Log.LogException(e);
            InstanceAsset = null;
        }
        OnFinish(InstanceAsset);
    }
}
