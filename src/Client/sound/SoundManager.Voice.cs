using Engine.Audio;
using Engine.Core;

namespace Mirel;

public sealed partial class SoundManager
{
    /// <summary>Factor on the music's mixer group while a voice clip plays.</summary>
    public const float VoiceDuckedMusicVolume = 0.25f;

    private readonly List<SMSound> _voices = [];
    private float? _unduckedMusicGroupVolume;

    /// <summary>Whether the music is ducked under a voice clip now.</summary>
    public bool IsMusicDucked => _unduckedMusicGroupVolume is not null;

    /// <summary>
    /// A voice clip: an interface sound (not pausable) under the sound settings, during which the
    /// music's mixer group plays at <see cref="VoiceDuckedMusicVolume"/> of its volume. The group
    /// gets its volume back in the first frame no voice clip plays any more.
    /// </summary>
    public static SMSound PlayVoice(AudioClip clip)
    {
        var sound = PlaySoundUI(clip);
        if (sound.IsValid && Instance is { } manager)
        {
            manager._voices.Add(sound);
            manager.UpdateVoiceDucking();
        }
        return sound;
    }

    private void UpdateVoiceDucking()
    {
        _voices.RemoveAll(static v => !v.IsValid || v.Source.IsNull() || !v.Source.isPlaying);
        var group = _settings.MusicAudioMixerGroup;
        if (group is null)
        {
            return;
        }
        if (_voices.Count > 0 && _unduckedMusicGroupVolume is null)
        {
            _unduckedMusicGroupVolume = group.volume;
            group.volume *= VoiceDuckedMusicVolume;
        }
        else if (_voices.Count == 0 && _unduckedMusicGroupVolume is { } volume)
        {
            group.volume = volume;
            _unduckedMusicGroupVolume = null;
        }
    }
}
