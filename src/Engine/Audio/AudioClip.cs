using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// A sound: interleaved float samples (−1 to 1) with their channel count and rate. Clips from WAV
/// or Ogg Vorbis files keep the encoded file, so their samples can be unloaded and decoded again.
/// An asset: shared by the audio sources that play it. Main thread.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly byte[]? _encoded;
    private float[] _samples = [];

    private AudioClip(string name, int channels, int frequency, int frames, byte[]? encoded)
    {
        Name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = frames;
        _encoded = encoded;
    }

    /// <summary>Frames: samples per channel.</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Seconds.</summary>
    public float length => (float)((double)samples / frequency);

    public AudioClipLoadType loadType { get; } = AudioClipLoadType.DecompressOnLoad;

    public AudioDataLoadState loadState { get; private set; } = AudioDataLoadState.Unloaded;

    /// <summary>Whether the samples are decoded when the clip loads: always.</summary>
    public bool preloadAudioData => loadType == AudioClipLoadType.DecompressOnLoad;

    /// <summary>The samples for audio devices, without copying: interleaved; empty unless loaded.</summary>
    public ReadOnlySpan<float> SampleSpan => _samples;

    /// <summary>A silent clip to fill with <see cref="SetData"/>; its samples are loaded and cannot be unloaded.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > AudioDecoder.MaxChannels || frequency is < 1 or > AudioDecoder.MaxFrequency || lengthSamples < 0
            || (long)lengthSamples * channels > AudioDecoder.MaxSampleValues)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"{lengthSamples} frames, {channels} channels at {frequency} Hz is not a playable clip.");
        }
        return new AudioClip(name, channels, frequency, lengthSamples, null)
        {
            _samples = new float[(long)lengthSamples * channels],
            loadState = AudioDataLoadState.Loaded,
        };
    }

    /// <summary>A clip from a WAV or Ogg Vorbis file, its samples decoded; throws <see cref="AssetFormatException"/> for other data.</summary>
    public static AudioClip Decode(byte[] data, string name = "") => FromSound(AudioDecoder.Decode(data), name);

    /// <summary>Takes a sound decoded off the main thread.</summary>
    internal static AudioClip FromSound(AudioDecoder.Sound sound, string name) =>
        new(name, sound.Channels, sound.Frequency, sound.Frames, sound.Encoded)
        {
            _samples = sound.Samples,
            loadState = AudioDataLoadState.Loaded,
        };

    /// <summary>
    /// Decodes the samples when they are not in memory; true when they are afterwards. A failure
    /// sets <see cref="AudioDataLoadState.Failed"/> and logs the reason.
    /// </summary>
    public bool LoadAudioData()
    {
        if (loadState == AudioDataLoadState.Loaded)
        {
            return true;
        }
        if (_encoded is null || IsDestroyed)
        {
            return false;
        }
        loadState = AudioDataLoadState.Loading;
        try
        {
            _samples = AudioDecoder.Decode(_encoded).Samples;
            loadState = AudioDataLoadState.Loaded;
            return true;
        }
        catch (AssetFormatException e)
        {
            EngineLog.LogError($"AudioClip '{Name}': {e.Message}");
            loadState = AudioDataLoadState.Failed;
            return false;
        }
    }

    /// <summary>Frees the samples of a clip that can decode them again; false (samples kept) for a clip made with <see cref="Create"/>.</summary>
    public bool UnloadAudioData()
    {
        if (_encoded is null)
        {
            return false;
        }
        _samples = [];
        loadState = AudioDataLoadState.Unloaded;
        return true;
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>; false when not loaded or out of range.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (loadState != AudioDataLoadState.Loaded || !FitsAt(data.Length, offsetSamples))
        {
            return false;
        }
        Array.Copy(_samples, (long)offsetSamples * channels, data, 0, data.Length);
        return true;
    }

    /// <summary>Overwrites interleaved samples starting at frame <paramref name="offsetSamples"/>; false when not loaded or out of range.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (loadState != AudioDataLoadState.Loaded || !FitsAt(data.Length, offsetSamples))
        {
            return false;
        }
        Array.Copy(data, 0, _samples, (long)offsetSamples * channels, data.Length);
        return true;
    }

    internal override void DestroyNow()
    {
        _samples = [];
        loadState = AudioDataLoadState.Unloaded;
        base.DestroyNow();
    }

    private bool FitsAt(int count, int offsetFrames) =>
        offsetFrames >= 0 && ((long)offsetFrames * channels) + count <= _samples.Length;
}
