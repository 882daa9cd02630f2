using Engine.Assets;
using Engine.Audio;
using Engine.Storage;

namespace Mirel;

/// <summary>
/// The sound manager's settings: authored values from the built-in settings asset
/// "SoundManagerSettings" (the defaults here when there is none) and the player's volumes and
/// mutes, kept in the stored preferences. Setters only change the values held; <see cref="SaveSettings"/>
/// writes them to the preferences. Main thread.
/// </summary>
public sealed class SoundManagerSettings : SettingsAsset
{
    public const string MusicVolumeKey = "SM_MusicVolume";
    public const string SoundVolumeKey = "SM_SoundVolume";
    public const string MusicMuteKey = "SM_MusicMute";
    public const string SoundMuteKey = "SM_SoundMute";

    /// <summary>Pause pausable audio whenever the game's time scale is below 0.1.</summary>
    public bool AutoPause = true;

    public float MusicVolumeCorrection = 1f;

    public float SoundVolumeCorrection = 1f;

    /// <summary>Seconds of music fade-in and fade-out.</summary>
    public float MusicFadeTime = 2f;

    public AudioMixerGroup? MusicAudioMixerGroup;

    public AudioMixerGroup? SoundAudioMixerGroup;

    /// <summary>Clips preloaded when the manager starts, under their clip names.</summary>
    public List<AudioClip>? PreloadedLoadedClips;

    private float _volumeMusic = 1f;
    private float _volumeSound = 1f;
    private bool _mutedMusic;
    private bool _mutedSound;

    /// <summary>Reads the four preferences; a mute is on only when its stored integer is 1.</summary>
    public void LoadSettings()
    {
        _volumeMusic = Preferences.GetFloat(MusicVolumeKey, 1f);
        _volumeSound = Preferences.GetFloat(SoundVolumeKey, 1f);
        _mutedMusic = Preferences.GetInt(MusicMuteKey, 0) == 1;
        _mutedSound = Preferences.GetInt(SoundMuteKey, 0) == 1;
    }

    /// <summary>Writes all four preferences, mutes as 1 or 0.</summary>
    public void SaveSettings()
    {
        Preferences.SetFloat(MusicVolumeKey, _volumeMusic);
        Preferences.SetFloat(SoundVolumeKey, _volumeSound);
        Preferences.SetInt(MusicMuteKey, _mutedMusic ? 1 : 0);
        Preferences.SetInt(SoundMuteKey, _mutedSound ? 1 : 0);
    }

    public void SetMusicVolume(float volume) => _volumeMusic = volume;

    public float GetMusicVolume() => _volumeMusic;

    public float GetMusicVolumeCorrected() => _volumeMusic * MusicVolumeCorrection;

    public void SetSoundVolume(float volume) => _volumeSound = volume;

    public float GetSoundVolume() => _volumeSound;

    public float GetSoundVolumeCorrected() => _volumeSound * SoundVolumeCorrection;

    public void SetMusicMuted(bool muted) => _mutedMusic = muted;

    public bool GetMusicMuted() => _mutedMusic;

    public void SetSoundMuted(bool muted) => _mutedSound = muted;

    public bool GetSoundMuted() => _mutedSound;
}
