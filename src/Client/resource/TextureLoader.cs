using Engine.Rendering;

namespace Mirel;

/// <summary>
/// A texture by its asset path, always read asynchronously through a shared
/// <see cref="AssetFileLoader"/>; shared per path. <see cref="AbstractResourceLoader.Desc"/> tells
/// "width*height-pixels-format" once loaded. Main thread.
/// </summary>
public sealed class TextureLoader : AbstractResourceLoader
{
    public AssetFileLoader? AssetFileBridge { get; private set; }

    public string Path { get; private set; } = string.Empty;

    public Texture? Asset => ResultObject as Texture;

    public override float Progress => AssetFileBridge?.Progress ?? 0f;

    /// <summary>The loader of the texture at <paramref name="path"/>; <paramref name="callback"/> gets the texture, or null when the asset is no texture.</summary>
    public static TextureLoader Load(string path, Action<bool, Texture?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, result) => callback(ok, result as Texture);
        return AutoNew<TextureLoader>(path, wrapped, false, loaderMode);
    }

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        Path = url;
        AssetFileBridge = AssetFileLoader.Load(url, OnAssetLoaded, LoaderMode.Async);
    }

    protected override void DoDispose()
    {
        AssetFileBridge?.Release();
        AssetFileBridge = null;
    }

    private void OnAssetLoaded(bool isOk, Engine.Core.EngineObject? asset)
    {
        if (!isOk)
        {
            Log.Error("[TextureLoader:OnAssetLoaded]Is not OK: {0}", Url);
        }
        else
        {
            Desc = asset is Texture2D texture
                ? $"{texture.width}*{texture.height}-{texture.width * texture.height}-{texture.format}"
                : string.Empty;
        }
        OnFinish(asset);
    }
}
