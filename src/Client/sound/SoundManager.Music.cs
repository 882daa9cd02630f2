using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;

namespace Mirel;

public sealed partial class SoundManager
{
    /// <summary>
    /// Plays the built-in track "SoundManager/Music/" + name, fading in, while the current one
    /// fades out. The current track's own name does nothing but log; an empty name is refused.
    /// A track whose clip is missing plays silently.
    /// </summary>
    public static void PlayMusic(string name) => Instance?.PlayMusicByName(name);

    /// <summary>Plays <paramref name="clip"/> as the current track under the clip's name, fading in (always restarting).</summary>
    public static void PlayMusic(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Instance?.StartMusic(clip.Name, clip);
    }

    /// <summary>
    /// Loads the clip at the resource path with the audio loader (asynchronously) and plays it as
    /// <see cref="PlayMusic(AudioClip)"/>; nothing when the load fails. The loader reference is
    /// kept, so the clip stays loaded for as long as the run.
    /// </summary>
    public static void PlayMusicOfAB(string path)
    {
        if (Instance is not null)
        {
            AudioLoader.Load(path, (isOk, clip) =>
            {
                if (isOk && !clip.IsNull())
                {
                    PlayMusic(clip);
                }
            });
        }
    }

    /// <summary>No current track any more: the one playing fades out.</summary>
    public static void StopMusic()
    {
        if (Instance is { } manager)
        {
            manager._currentMusicName = string.Empty;
            manager.FadeOutMusic();
        }
    }

    private void PlayMusicByName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Log("Music empty or null");
            return;
        }
        if (name == _currentMusicName)
        {
            EngineLog.Log("Music already playing: " + name);
            return;
        }
        StartMusic(name, Resources.Load<AudioClip>(ResourceRoot + MusicFolder + name));
    }

    private void StartMusic(string name, AudioClip? clip)
    {
        FadeOutMusic();
        _currentMusicName = name;
        var host = new SceneObject("Music: " + name);
        host.Transform.SetParent(Transform, worldPositionStays: false);
        var source = host.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = _settings.MusicAudioMixerGroup;
        source.loop = true;
        source.priority = 0;
        source.mute = _settings.GetMusicMuted();
        source.ignoreListenerPause = true;
        source.clip = clip;
        source.volume = 0f;
        source.Play();
        _music = new SMMusic
        {
            _name = name,
            Source = source,
            Timer = 0f,
            FadingTime = _settings.MusicFadeTime,
            TargetVolume = _settings.GetMusicVolumeCorrected(),
            FadingIn = true,
        };
    }

    private void FadeOutMusic()
    {
        if (_music is null)
        {
            return;
        }
        _musicFadingsOut.Add(new SMMusicFadingOut
        {
            _name = _music._name,
            Source = _music.Source,
            Timer = 0f,
            FadingTime = _settings.MusicFadeTime,
            StartVolume = _music.Source.IsNull() ? 0f : _music.Source.volume,
        });
        _music = null;
    }

    /// <summary>Each old track fades from its start volume to 0 over its fading time; at the end its scene object goes.</summary>
    private void UpdateFadesOut(float realDelta)
    {
        for (var i = 0; i < _musicFadingsOut.Count; i++)
        {
            var fading = _musicFadingsOut[i];
            if (fading.Source.IsNull())
            {
                _musicFadingsOut.RemoveAt(i--);
                continue;
            }
            fading.Timer += realDelta;
            if (fading.Timer >= fading.FadingTime)
            {
                Destroy(fading.Source.SceneObject);
                _musicFadingsOut.RemoveAt(i--);
                continue;
            }
            fading.Source.volume = Lerp(fading.StartVolume, 0f, fading.Timer / fading.FadingTime);
        }
    }

    private void UpdateFadeIn(float realDelta)
    {
        if (_music is not { FadingIn: true } music)
        {
            return;
        }
        music.Timer += realDelta;
        if (music.Timer >= music.FadingTime)
        {
            SetMusicSourceVolume(music, music.TargetVolume);
            music.FadingIn = false;
            return;
        }
        SetMusicSourceVolume(music, Lerp(0f, music.TargetVolume, music.Timer / music.FadingTime));
    }

    private static void SetMusicSourceVolume(SMMusic music, float volume)
    {
        if (!music.Source.IsNull())
        {
            music.Source.volume = volume;
        }
    }

    private static float Lerp(float from, float to, float fraction) => from + ((to - from) * Math.Clamp(fraction, 0f, 1f));
}
