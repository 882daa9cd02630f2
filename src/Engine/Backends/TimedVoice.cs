using Engine.Audio;

namespace Engine.Backends;

/// <summary>
/// A voice whose playhead advances by elapsed time × pitch × the clip's rate, exactly and
/// repeatably. The null device uses it as it stands; devices that make sound derive from it and
/// render ahead of the playhead. Main thread.
/// </summary>
public class TimedVoice : IAudioVoice
{
    private double _position;
    private float _pitch = 1f;

    public TimedVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clip = clip;
    }

    public AudioClip Clip { get; }

    public double Position
    {
        get => _position;
        set
        {
            _position = Math.Clamp(value, 0, Clip.samples);
            OnPositionSet();
        }
    }

    public bool IsPlaying { get; private set; }

    public float Gain { get; set; } = 1f;

    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Max(0f, value);
    }

    public bool Loop { get; set; }

    public bool IsDisposed { get; private set; }

    public void Play()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>
    /// Moves the playhead of a playing voice on by <paramref name="seconds"/>; a looping voice wraps
    /// around, any other stops at the end of its clip with its playhead back at 0.
    /// </summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || seconds <= 0)
        {
            return;
        }
        var frames = Clip.samples;
        _position += seconds * Clip.frequency * _pitch;
        if (_position < frames)
        {
            return;
        }
        if (Loop && frames > 0)
        {
            _position %= frames;
            return;
        }
        _position = 0;
        IsPlaying = false;
        OnEnded();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        IsPlaying = false;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The playhead was moved from outside (a seek): whatever was rendered ahead of it is stale.</summary>
    protected virtual void OnPositionSet()
    {
    }

    /// <summary>A voice that does not loop has run out.</summary>
    protected virtual void OnEnded()
    {
    }

    /// <summary>Frees what a deriving device holds for the voice; called once.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}
