using Engine.Backends;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>The enabled audio sources of one engine and its listener state; runs the audio phase of each frame.</summary>
internal sealed class AudioWorld
{
    private readonly List<AudioSource> _sources = [];

    public bool ListenerPaused { get; set; }

    public float ListenerVolume { get; set; } = 1f;

    public void Add(AudioSource source) => _sources.Add(source);

    public void Remove(AudioSource source) => _sources.Remove(source);

    /// <summary>
    /// Hands every source's parameters to its voice, lets the device advance and render
    /// <paramref name="deltaSeconds"/> of real time, then ends the sources whose clip ran out and
    /// counts down delayed starts.
    /// </summary>
    public void Update(IAudioDevice device, double deltaSeconds)
    {
        foreach (var source in _sources)
        {
            source.SyncVoice();
        }
        try
        {
            device.Update(deltaSeconds);
        }
        catch (Exception e)
        {
            // A failing device loses sound, never the frame.
            EngineLog.LogException(e);
        }
        // A delayed source that starts here may not add or remove sources: the list is stable.
        foreach (var source in _sources)
        {
            source.AfterDeviceUpdate(deltaSeconds);
        }
    }
}
