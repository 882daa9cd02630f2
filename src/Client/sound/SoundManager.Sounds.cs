using System.Collections;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;

namespace Mirel;

public sealed partial class SoundManager
{
    /// <summary>A pausable sound from a clip, playing at once (or an invalid handle when the list is full).</summary>
    public static SMSound PlaySound(AudioClip clip) => PlayClip(clip, pausable: true);

    /// <summary>An interface sound (not pausable) from a clip.</summary>
    public static SMSound PlaySoundUI(AudioClip clip) => PlayClip(clip, pausable: false);

    /// <summary>
    /// A pausable sound by name: the asset of that name in <paramref name="bundle"/>, or the built-in
    /// "SoundManager/Sounds/" + name. A preloaded name plays at once; otherwise the clip loads
    /// asynchronously (one load at a time) and plays when it arrives. Refused (an invalid handle)
    /// for an empty name, a tenth sound of one name, or an eighteenth sound.
    /// </summary>
    public static SMSound PlaySound(string name, AssetBundle? bundle = null) => PlayNamed(name, pausable: true, bundle);

    /// <summary>An interface sound (not pausable) by name, as <see cref="PlaySound(string, AssetBundle?)"/>.</summary>
    public static SMSound PlaySoundUI(string name, AssetBundle? bundle = null) => PlayNamed(name, pausable: false, bundle);

    /// <summary>
    /// Loads the clip at the resource path with the audio loader (asynchronously) and plays it as
    /// <see cref="PlaySoundUI(AudioClip)"/>; nothing when the load fails. The loader reference is kept.
    /// </summary>
    public static void PlaySoundUIOfAB(string path)
    {
        if (Instance is not null)
        {
            AudioLoader.Load(path, (isOk, clip) =>
            {
                if (isOk && !clip.IsNull())
                {
                    PlaySoundUI(clip);
                }
            });
        }
    }

    /// <summary>Plays the built-in sound after <paramref name="delay"/> seconds: game time when pausable, real time otherwise.</summary>
    public static void PlaySoundWithDelay(string name, float delay, bool pausable)
    {
        if (Instance is { } manager)
        {
            manager.StartFiber(manager.PlayAfter(name, delay, pausable));
        }
    }

    /// <summary>Loads the built-in sound now and keeps it for instant playing; nothing when there is no such clip.</summary>
    public static void LoadSound(string name) => Instance?.Preload(name);

    /// <summary>Drops a preloaded clip whose level is below 2, or any when forced. Nothing once the manager is gone.</summary>
    public static void UnloadSound(string name, bool force)
    {
        if (IsValid())
        {
            Instance?.Unload(name, force);
        }
    }

    /// <summary>Stops every listed sound that is pausable.</summary>
    public static void StopAllPausableSounds()
    {
        if (Instance is not { } manager)
        {
            return;
        }
        foreach (var sound in manager._sounds.ToArray())
        {
            if (!sound.Source.IsNull() && !sound.Source.ignoreListenerPause)
            {
                manager.Stop(sound);
            }
        }
    }

    /// <summary>
    /// Stops one sound: its source, or, while it is loading, its load (giving back the loading slot
    /// if it held it). The handle stays listed until the per-frame clean-up removes it.
    /// </summary>
    public void Stop(SMSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (!sound.IsLoading)
        {
            if (!sound.Source.IsNull())
            {
                sound.Source.Stop();
            }
            return;
        }
        StopFiber(sound.LoadingFiber);
        if (sound.IsPossessedLoading)
        {
            _loadingInProgress = false;
            sound.IsPossessedLoading = false;
        }
        sound.IsLoading = false;
    }

    private static SMSound PlayClip(AudioClip clip, bool pausable)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (Instance is not { } manager)
        {
            return new SMSound { Name = clip.Name };
        }
        var sound = new SMSound { Name = clip.Name };
        if (manager._sounds.Count >= MaxSounds)
        {
            EngineLog.Log("Too much sounds");
            return sound;
        }
        var source = manager.AddSound(sound, pausable);
        source.clip = clip;
        source.Play();
        return sound;
    }

    private static SMSound PlayNamed(string name, bool pausable, AssetBundle? bundle) =>
        Instance?.PlayByName(name, pausable, bundle) ?? new SMSound { Name = name ?? string.Empty };

    private SMSound PlayByName(string name, bool pausable, AssetBundle? bundle)
    {
        var sound = new SMSound { Name = name ?? string.Empty };
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Log("Sound null or empty");
            return sound;
        }
        if (_sounds.Count(s => s.Name == name) >= MaxDuplicates)
        {
            EngineLog.Log("Too much duplicates for sound: " + name);
            return sound;
        }
        if (_sounds.Count >= MaxSounds)
        {
            EngineLog.Log("Too much sounds");
            return sound;
        }
        var source = AddSound(sound, pausable);
        if (_preloadedClips.TryGetValue(name, out var preloaded))
        {
            source.clip = preloaded.clip;
            source.Play();
            return sound;
        }
        sound.LoadingFiber = StartFiber(LoadThenPlay(sound, bundle));
        return sound;
    }

    /// <summary>Lists a valid sound on a new audio source under the manager, at the present sound settings.</summary>
    private AudioSource AddSound(SMSound sound, bool pausable)
    {
        var host = new SceneObject("Sound: " + sound.Name);
        host.Transform.SetParent(Transform, worldPositionStays: false);
        var source = host.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = _settings.SoundAudioMixerGroup;
        source.priority = 128;
        source.mute = _settings.GetSoundMuted();
        source.volume = _settings.GetSoundVolumeCorrected();
        source.ignoreListenerPause = !pausable;
        sound.Source = source;
        sound.IsValid = true;
        _sounds.Add(sound);
        return source;
    }

    /// <summary>Waits for the single loading slot, loads the clip asynchronously, gives the slot back and plays what arrived.</summary>
    private IEnumerator LoadThenPlay(SMSound sound, AssetBundle? bundle)
    {
        sound.IsLoading = true;
        while (_loadingInProgress)
        {
            yield return null;
        }
        _loadingInProgress = true;
        sound.IsPossessedLoading = true;
        var request = bundle is null
            ? Resources.LoadAsync<AudioClip>(ResourceRoot + SoundsFolder + sound.Name)
            : bundle.LoadAssetAsync<AudioClip>(sound.Name);
        while (!request.isDone)
        {
            yield return null;
        }
        _loadingInProgress = false;
        sound.IsPossessedLoading = false;
        var clip = request.asset as AudioClip;
        if (clip is null)
        {
            EngineLog.Log("Sound not loaded: " + sound.Name);
        }
        sound.IsLoading = false;
        if (!sound.Source.IsNull())
        {
            sound.Source.clip = clip;
            sound.Source.Play();
        }
    }

    private IEnumerator PlayAfter(string name, float delay, bool pausable)
    {
        var remaining = delay;
        while (remaining > 0)
        {
            yield return null;
            remaining -= pausable ? Engine.Loop.Time.deltaTime : Engine.Loop.Time.unscaledDeltaTime;
        }
        PlayByName(name, pausable, bundle: null);
    }

    /// <summary>
    /// Removes the first finished sound, if any: not loading, its source not playing, its clip not
    /// in the middle of loading its data, and not held by the listener pause (a pausable sound
    /// waits the pause out). At most one a frame.
    /// </summary>
    private void RemoveFirstFinishedSound()
    {
        var index = _sounds.FindIndex(IsFinished);
        if (index < 0)
        {
            return;
        }
        var sound = _sounds[index];
        sound.IsValid = false;
        _sounds.RemoveAt(index);
        if (!sound.Source.IsNull())
        {
            Destroy(sound.Source.SceneObject);
        }
    }

    private static bool IsFinished(SMSound sound)
    {
        if (sound.IsLoading)
        {
            return false;
        }
        if (sound.Source.IsNull())
        {
            return true;
        }
        var source = sound.Source;
        return !source.isPlaying
            && source.clip?.loadState != AudioDataLoadState.Loading
            && (source.ignoreListenerPause || !AudioListener.pause);
    }

    private void Preload(string name)
    {
        var clip = Resources.Load<AudioClip>(ResourceRoot + SoundsFolder + name);
        if (clip is null)
        {
            return;
        }
        if (clip.loadState != AudioDataLoadState.Loaded)
        {
            clip.LoadAudioData();
        }
        _preloadedClips.TryAdd(name, new PreloadedClip(clip, 1));
    }

    private void Unload(string name, bool force)
    {
        if (!_preloadedClips.TryGetValue(name, out var entry) || (entry.level >= 2 && !force))
        {
            return;
        }
        _preloadedClips.Remove(name);
        if (!entry.clip.preloadAudioData)
        {
            entry.clip.UnloadAudioData();
        }
    }
}
