using Engine.Audio;

namespace Engine.Backends;

/// <summary>
/// Sound output. The engine makes one voice per playing <see cref="AudioSource"/>, sets its
/// parameters in the audio phase of every frame (after LateUpdate) and then calls
/// <see cref="Update"/>, which advances every voice and makes it heard. Main thread.
/// </summary>
public interface IAudioDevice
{
    string DeviceName { get; }

    /// <summary>A paused voice for <paramref name="clip"/> at position 0; the caller disposes it when done.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Advances the playing voices by <paramref name="deltaSeconds"/> of real time.</summary>
    void Update(double deltaSeconds);
}
