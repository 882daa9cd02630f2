using Engine.Audio;

namespace Engine.Backends;

/// <summary>
/// Plays nothing, but keeps time: voices advance by the real time of each frame, so sources end,
/// loop and report their position as they would on a sound card. Used in tests and whenever no
/// sound card answers.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<TimedVoice> _voices = [];

    public string DeviceName => "Null Audio";

    /// <summary>Voices made and not yet disposed, oldest first: what tests inspect.</summary>
    public IReadOnlyList<TimedVoice> Voices => [.. _voices.Where(static v => !v.IsDisposed)];

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new TimedVoice(clip);
        _voices.Add(voice);
        return voice;
    }

    public void Update(double deltaSeconds)
    {
        _voices.RemoveAll(static v => v.IsDisposed);
        foreach (var voice in _voices)
        {
            voice.Advance(deltaSeconds);
        }
    }
}
