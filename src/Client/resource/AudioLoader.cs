using Engine.Audio;

namespace Mirel;

/// <summary>A sound clip by its asset path, through a shared <see cref="AssetFileLoader"/>; shared per path. Main thread.</summary>
public sealed class AudioLoader : AbstractResourceLoader
{
    public AssetFileLoader? AssetFileBridge { get; private set; }

    public AudioClip? ResultAudioClip => ResultObject as AudioClip;

    public override float Progress => AssetFileBridge?.Progress ?? 0f;

    /// <summary>The loader of the sound at <paramref name="url"/>; <paramref name="callback"/> gets the clip, or null when the asset is no sound.</summary>
    public static AudioLoader Load(string url, Action<bool, AudioClip?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, result) => callback(ok, result as AudioClip);
        return AutoNew<AudioLoader>(url, wrapped, false, loaderMode);
    }

    protected override void Init(string url, object?[] args)
    {
        base.Init(url, args);
        AssetFileBridge = AssetFileLoader.Load(url, (_, asset) => OnFinish(asset), _loaderMode);
    }

    protected override void DoDispose()
    {
        AssetFileBridge?.Release();
        AssetFileBridge = null;
    }
}
