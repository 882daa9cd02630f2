using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;

namespace Mirel;

/// <summary>
/// Plays the game's music and sound effects. One music track at a time, fading in when it starts
/// and out when it is replaced or stopped (by real time); up to <see cref="MaxSounds"/> sounds,
/// each on an audio source of its own, with at most <see cref="MaxDuplicates"/> of one name.
/// Music and sound volumes and mutes are the player's, kept in the stored preferences. Clips come
/// from the built-in resources ("SoundManager/Music/" and "SoundManager/Sounds/" + name), from a
/// bundle, or from the caller. The scripts use the static operations. Messages go to the engine
/// log. One manager per engine run (kept in the run's services), on its own scene object kept
/// across scene loads. Main thread.
/// </summary>
public sealed partial class SoundManager : Behaviour
{
    public const string ObjectName = "SoundManager (singleton)";
    public const string SettingsName = "SoundManagerSettings";
    public const string ResourceRoot = "SoundManager/";
    public const string MusicFolder = "Music/";
    public const string SoundsFolder = "Sounds/";

    /// <summary>Most sounds in the list (playing, loading, or finished and not yet removed).</summary>
    public const int MaxSounds = 17;

    /// <summary>Most sounds of one name in the list.</summary>
    public const int MaxDuplicates = 9;

    /// <summary>With auto-pause on, pausable audio is paused while the time scale is below this.</summary>
    public const float AutoPauseTimeScale = 0.1f;

    private readonly List<SMSound> _sounds = [];
    private readonly Dictionary<string, PreloadedClip> _preloadedClips = new(16);
    private readonly List<SMMusicFadingOut> _musicFadingsOut = [];
    private SoundManagerSettings _settings = new();
    private SMMusic? _music;
    private string _currentMusicName = string.Empty;
    private bool _loadingInProgress;

    /// <summary>
    /// The manager, created on its own scene object on first use. Once the manager has been
    /// destroyed nothing is created again for the rest of the run: a warning is logged and null returned.
    /// </summary>
    public static SoundManager? Instance => RunState.Current.GetInstance();

    /// <summary>Not quitting: the manager has not been destroyed.</summary>
    public static bool IsValid() => !RunState.Current.ApplicationIsQuitting;

    public SoundManagerSettings GetSettings() => _settings;

    /// <summary>Only with auto-pause off: pauses the pausable sounds (music and interface sounds play on).</summary>
    public static void Pause() => SetListenerPause(true);

    public static void UnPause() => SetListenerPause(false);

    /// <summary>Stores the raw value, saves the four preferences and applies it to the current track (ending its fade-in).</summary>
    public static void SetMusicVolume(float volume) => Instance?.ChangeSettings(s => s.SetMusicVolume(volume), m => m.ApplyMusicVolume());

    public static float GetMusicVolume() => Instance?._settings.GetMusicVolume() ?? 0f;

    /// <summary>Stores the raw value, saves the four preferences and applies it to every listed sound.</summary>
    public static void SetSoundVolume(float volume) => Instance?.ChangeSettings(s => s.SetSoundVolume(volume), m => m.ApplySoundVolume());

    public static float GetSoundVolume() => Instance?._settings.GetSoundVolume() ?? 0f;

    public static void SetMusicMuted(bool muted) => Instance?.ChangeSettings(s => s.SetMusicMuted(muted), m => m.ApplyMusicMuted());

    public static bool GetMusicMuted() => Instance?._settings.GetMusicMuted() ?? false;

    public static void SetSoundMuted(bool muted) => Instance?.ChangeSettings(s => s.SetSoundMuted(muted), m => m.ApplySoundMuted());

    public static bool GetSoundMuted() => Instance?._settings.GetSoundMuted() ?? false;

    protected override void Awake()
    {
        var run = RunState.Current;
        if (run.Inited && !run.Instance.IsNull())
        {
            Destroy(SceneObject);
            return;
        }
        run.Instance = this;
        run.Inited = true;
        DontDestroyOnLoad(this);
        var settings = Resources.Load<SoundManagerSettings>(SettingsName);
        if (settings is null)
        {
            EngineLog.LogWarning("SoundManagerSettings not founded resources. Using default settings");
            settings = new SoundManagerSettings();
        }
        _settings = settings;
        _settings.LoadSettings();
        foreach (var clip in _settings.PreloadedLoadedClips ?? [])
        {
            if (!clip.IsNull())
            {
                _preloadedClips.TryAdd(clip.Name, new PreloadedClip(clip, 1));
            }
        }
        ApplySoundVolume();
        ApplyMusicVolume();
        ApplySoundMuted();
        ApplyMusicMuted();
    }

    /// <summary>Clean-up of one finished sound, auto-pause, the music fades, then the music's ducking under voice clips.</summary>
    protected override void Update()
    {
        RemoveFirstFinishedSound();
        if (_settings.AutoPause)
        {
            var pause = Engine.Loop.Time.timeScale < AutoPauseTimeScale;
            if (pause != AudioListener.pause)
            {
                AudioListener.pause = pause;
            }
        }
        var delta = Engine.Loop.Time.unscaledDeltaTime;
        UpdateFadesOut(delta);
        UpdateFadeIn(delta);
        UpdateVoiceDucking();
    }

    /// <summary>Sounds that follow a transform still there move to its world position.</summary>
    protected override void LateUpdate()
    {
        foreach (var sound in _sounds)
        {
            if (sound.IsAttachedToTransform && !sound.Attach.IsNull() && !sound.Source.IsNull())
            {
                sound.Source.Transform.Position = sound.Attach.Position;
            }
        }
    }

    protected override void OnDestroy()
    {
        var run = RunState.Current;
        if (ReferenceEquals(run.Instance, this))
        {
            run.ApplicationIsQuitting = true;
        }
    }

    private static void SetListenerPause(bool paused)
    {
        if (Instance is { } manager && !manager._settings.AutoPause)
        {
            AudioListener.pause = paused;
        }
    }


    private void ChangeSettings(Action<SoundManagerSettings> change, Action<SoundManager> apply)
    {
        change(_settings);
        _settings.SaveSettings();
        apply(this);
    }

    private void ApplySoundVolume()
    {
        var volume = _settings.GetSoundVolumeCorrected();
        foreach (var sound in _sounds)
        {
            if (!sound.Source.IsNull())
            {
                sound.Source.volume = volume * sound.SelfVolume;
            }
        }
    }

    private void ApplySoundMuted()
    {
        foreach (var sound in _sounds)
        {
            if (!sound.Source.IsNull())
            {
                sound.Source.mute = _settings.GetSoundMuted();
            }
        }
    }

    private void ApplyMusicVolume()
    {
        if (_music is null)
        {
            return;
        }
        _music.FadingIn = false;
        _music.TargetVolume = _settings.GetMusicVolumeCorrected();
        if (!_music.Source.IsNull())
        {
            _music.Source.volume = _music.TargetVolume;
        }
    }

    private void ApplyMusicMuted()
    {
        if (_music is not null && !_music.Source.IsNull())
        {
            _music.Source.mute = _settings.GetMusicMuted();
        }
    }

    /// <summary>One engine run's manager and whether it has been destroyed.</summary>
    private sealed class RunState
    {
        public static RunState Current => EngineLoop.Current.Services.GetOrAdd<RunState>();

        public SoundManager? Instance { get; set; }

        public bool Inited { get; set; }

        public bool ApplicationIsQuitting { get; set; }

        public SoundManager? GetInstance()
        {
            if (ApplicationIsQuitting)
            {
                EngineLog.LogWarning($"[Singleton] Instance '{nameof(SoundManager)}' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            if (!Inited || Instance is null)
            {
                // Its Awake makes it this run's manager.
                new SceneObject(ObjectName).AddComponent<SoundManager>();
            }
            return Instance;
        }
    }
}
