using Engine.Audio;
using Engine.Backends;
using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// Sound through raylib's audio device (miniaudio on the system's default output). Each voice
/// streams the clip's decoded samples; a voice that ran out keeps its stream until the device has
/// played what was pushed (at most <see cref="MaxTailSeconds"/>, for an output that stalls). One
/// per process, opened by <see cref="TryOpen"/> and closed by Dispose. Main thread.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Longest a finished voice's stream is kept for its end to be heard.</summary>
    public const double MaxTailSeconds = 3.0;

    private readonly List<RaylibVoice> _voices = [];
    private readonly List<Tail> _tails = [];
    private bool _closed;

    private RaylibAudioDevice()
    {
    }

    public string DeviceName => "raylib audio";

    /// <summary>Opens the default output; null when no device answers (no sound card, no sound server).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // The outcome is reported by the caller; raylib's and ALSA's own lines about the probe would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Quiet(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // the level the window keeps
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    /// <summary>The raylib device, or the timed null device with one warning when no output answers.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        if (TryOpen() is { } device)
        {
            return device;
        }
        EngineLog.LogWarning("Audio: no sound output could be opened, so the game runs silent (sources keep time on the null audio device).");
        return new NullAudioDevice();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var voice = new RaylibVoice(clip, this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(double deltaSeconds)
    {
        _voices.RemoveAll(static v => v.IsDisposed);
        foreach (var voice in _voices)
        {
            // Rendered first: a voice started this frame is fed from where it starts, before its playhead moves on.
            voice.Render();
            voice.Advance(deltaSeconds);
        }
        for (var i = _tails.Count - 1; i >= 0; i--)
        {
            var tail = _tails[i];
            tail.Voice.Render();
            tail.SecondsLeft -= deltaSeconds;
            if (tail.Voice.Drained || tail.SecondsLeft <= 0)
            {
                tail.Voice.ReleaseStream();
                _tails.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        foreach (var voice in _voices.ToArray())
        {
            voice.Dispose();
        }
        foreach (var tail in _tails)
        {
            tail.Voice.ReleaseStream();
        }
        _tails.Clear();
        _closed = true;
        Raylib.CloseAudioDevice();
    }

    /// <summary>Keeps rendering a disposed voice whose clip ran out until its stream is drained, then frees the stream.</summary>
    internal void KeepUntilDrained(RaylibVoice voice)
    {
        if (_closed)
        {
            voice.ReleaseStream();
            return;
        }
        _tails.Add(new Tail(voice, MaxTailSeconds));
    }

    /// <summary>Whether the streams of voices may still be touched (not after the device closed).</summary>
    internal bool IsOpen => !_closed;

    private sealed class Tail(RaylibVoice voice, double secondsLeft)
    {
        public RaylibVoice Voice { get; } = voice;

        public double SecondsLeft { get; set; } = secondsLeft;
    }
}
