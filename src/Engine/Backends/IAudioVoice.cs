using Engine.Audio;

namespace Engine.Backends;

/// <summary>
/// One clip played by a device: a playhead and the output parameters. The playhead moves only
/// while playing; a voice that does not loop stops by itself at the end of its clip, its playhead
/// back at 0. Disposing silences it for good. Main thread.
/// </summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>Playhead in frames of the clip, from 0 to the clip's length; setting it clamps to that range.</summary>
    double Position { get; set; }

    /// <summary>Started and neither paused nor run out.</summary>
    bool IsPlaying { get; }

    /// <summary>Linear output gain, every volume factor applied (0 for a muted source).</summary>
    float Gain { get; set; }

    /// <summary>Playback speed factor, 0 or more; 1 plays the clip at its own rate.</summary>
    float Pitch { get; set; }

    bool Loop { get; set; }

    /// <summary>Plays on from the playhead; no change when playing already.</summary>
    void Play();

    /// <summary>Stops advancing, keeping the playhead.</summary>
    void Pause();
}
