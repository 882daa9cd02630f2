using Engine.Backends;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Loop;

namespace Engine.Audio;

/// <summary>
/// Plays a clip through the engine's audio device. <see cref="Play"/> starts from the
/// beginning (or from a <see cref="time"/> set while stopped), <see cref="PlayDelayed"/> after a
/// delay of real time, <see cref="Pause"/> holds and <see cref="UnPause"/> goes on; a clip that does
/// not loop stops the source when it runs out. Parameter changes are heard from the audio phase of
/// the frame (after LateUpdate). Disabling the source, or deactivating its object, stops it. A
/// source plays only while enabled and active; with <see cref="playOnAwake"/> it starts each time
/// it becomes so. Main thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField]
    private AudioClip? _clip;

    [SerializeField]
    private AudioMixerGroup? _outputAudioMixerGroup;

    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private float _pitch = 1f;

    [SerializeField]
    private bool _mute;

    [SerializeField]
    private bool _loop;

    [SerializeField]
    private bool _playOnAwake = true;

    [SerializeField]
    private bool _ignoreListenerPause;

    [SerializeField]
    private int _priority = 128;

    [SerializeField]
    private float _spatialBlend;

    private PlayState _state;
    private bool _paused;
    private double _delayLeft;
    private double _startFrame;
    private IAudioVoice? _voice;

    private enum PlayState
    {
        Stopped,
        Delayed,
        Playing,
    }

    /// <summary>The clip played; setting another one stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            Stop();
            _clip = value;
        }
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _outputAudioMixerGroup;
        set => _outputAudioMixerGroup = value;
    }

    /// <summary>Linear gain from 0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed from 0 to 3; the playhead moves at this times the clip's rate.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Silences the source without stopping it: it keeps playing.</summary>
    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set.</summary>
    public bool ignoreListenerPause
    {
        get => _ignoreListenerPause;
        set => _ignoreListenerPause = value;
    }

    /// <summary>From 0 (most important) to 256; kept for devices that must drop voices, which ours never do.</summary>
    public int priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>0 plays the source flat (2D), 1 places it at its position (3D); devices here mix every source flat.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Started (or waiting out a delay) and neither paused by <see cref="Pause"/> nor held by the
    /// listener pause. False once a clip that does not loop has run out.
    /// </summary>
    public bool isPlaying => _state != PlayState.Stopped && !IsHeld;

    /// <summary>Playhead in seconds. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float time
    {
        get => _clip is null ? 0f : (float)(Playhead / _clip.frequency);
        set
        {
            if (_clip is not null)
            {
                Playhead = (double)value * _clip.frequency;
            }
        }
    }

    /// <summary>Playhead in frames of the clip.</summary>
    public int timeSamples
    {
        get => (int)Playhead;
        set => Playhead = value;
    }

    private bool IsHeld => _paused || (AudioListener.pause && !_ignoreListenerPause);

    private double Playhead
    {
        get => _voice?.Position ?? _startFrame;
        set
        {
            var clamped = Math.Clamp(value, 0, _clip?.samples ?? 0);
            if (_voice is null)
            {
                _startFrame = clamped;
            }
            else
            {
                _voice.Position = clamped;
            }
        }
    }

    /// <summary>Starts the clip now, from the beginning when it was playing already.</summary>
    public void Play() => Begin(0);

    /// <summary>Starts the clip after <paramref name="delay"/> seconds of real time (counted only while the source is not held).</summary>
    public void PlayDelayed(float delay) => Begin(Math.Max(0f, delay));

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        ReleaseVoice();
        _state = PlayState.Stopped;
        _paused = false;
        _startFrame = 0;
    }

    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    /// <summary>Audio phase, before the device runs: the voice gets the source's present parameters.</summary>
    internal void SyncVoice()
    {
        if (_voice is null)
        {
            return;
        }
        if (_clip is null || _clip.IsDestroyed)
        {
            Stop();
            return;
        }
        _voice.Gain = Gain;
        _voice.Pitch = _pitch;
        _voice.Loop = _loop;
        if (IsHeld)
        {
            _voice.Pause();
        }
        else
        {
            _voice.Play();
        }
    }

    /// <summary>Audio phase, after the device ran: a clip that ran out stops the source; a delay counts down.</summary>
    internal void AfterDeviceUpdate(double deltaSeconds)
    {
        if (IsHeld)
        {
            return;
        }
        if (_state == PlayState.Playing && _voice is { IsPlaying: false })
        {
            Stop();
        }
        else if (_state == PlayState.Delayed)
        {
            _delayLeft -= deltaSeconds;
            if (_delayLeft <= 0)
            {
                StartVoice();
            }
        }
    }

    protected internal override void OnEnable()
    {
        EngineLoop.Current.World.Audio.Add(this);
        if (_playOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        EngineLoop.Current.World.Audio.Remove(this);
    }

    private float Gain => _mute ? 0f : _volume * (_outputAudioMixerGroup?.EffectiveVolume ?? 1f) * AudioListener.volume;

    private void Begin(double delay)
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.LogWarning($"Can not play a disabled audio source ('{Name}').");
            return;
        }
        var from = _voice is null ? _startFrame : 0;
        ReleaseVoice();
        _startFrame = from;
        _paused = false;
        if (delay > 0)
        {
            _state = PlayState.Delayed;
            _delayLeft = delay;
            return;
        }
        StartVoice();
    }

    /// <summary>Opens a voice at the start frame; a missing, destroyed or undecodable clip leaves the source stopped.</summary>
    private void StartVoice()
    {
        if (_clip is null || _clip.IsDestroyed || !_clip.LoadAudioData())
        {
            Stop();
            return;
        }
        _voice = EngineLoop.Current.Backends.Audio.CreateVoice(_clip);
        _voice.Position = _startFrame;
        _state = PlayState.Playing;
        SyncVoice();
    }

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
