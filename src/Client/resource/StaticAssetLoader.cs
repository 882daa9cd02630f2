using Engine.Core;

namespace Mirel;

/// <summary>
/// One private copy of an asset (a window template), shared by every request for the same
/// path: the asset is loaded with an <see cref="AssetFileLoader"/> and copied once. Disposal
/// destroys the copy and releases the asset loader. Main thread.
/// </summary>
public sealed class StaticAssetLoader : AbstractResourceLoader
{
    private AssetFileLoader? _assetFileLoader;

    /// <summary>The copy, or null.</summary>
    public EngineObject? TheAsset => ResultObject as EngineObject;

    public override float Progress => _assetFileLoader?.Progress ?? 0f;

    public static StaticAssetLoader Load(string url, AssetFileLoader.AssetFileBridgeDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, result) => callback(ok, result as EngineObject);
        return AutoNew<StaticAssetLoader>(url, wrapped, false, loaderMode);
    }

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("StaticAssetLoader 空资源路径!");
        }
        _assetFileLoader = AssetFileLoader.Load(url, (_, asset) => OnFinish(asset), _loaderMode);
    }

    /// <summary>Finishes with a copy of the loaded asset (empty when it could not be copied).</summary>
    protected override void OnFinish(object? resultObj) => base.OnFinish(Copy(resultObj));

    protected override void DoDispose()
    {
        _assetFileLoader?.Release();
        _assetFileLoader = null;
        EngineObject.Destroy(TheAsset);
    }

    private static EngineObject? Copy(object? asset)
    {
        if (!IsPresent(asset))
        {
            return null;
        }
        try
        {
            return EngineObject.Instantiate((EngineObject)asset!);
        }
        catch (ArgumentException e)
        {
            Log.LogException(e);
            return null;
        }
    }
}
