using Engine.Audio;
using Engine.Backends;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// A timed voice heard through a raylib audio stream of 32-bit float samples at the clip's rate.
/// The stream has two buffers of <see cref="ChunkFrames"/> frames, refilled from the clip's
/// samples each frame as the device uses them up; a seek or a restart refills both. A clip that
/// ran out is still being heard until the device has used up the samples pushed, so the stream
/// outlives the voice's end: <see cref="Drained"/> says when it may go. Clips of more than two
/// channels are heard by their first two. Main thread.
/// </summary>
internal sealed unsafe class RaylibVoice : TimedVoice
{
    /// <summary>
    /// Smallest buffer, in frames. Raylib enlarges a stream buffer smaller than the output's period
    /// (PulseAudio's is 3600 frames) and pads what is pushed with silence, so a buffer is chosen
    /// larger than any period.
    /// </summary>
    private const int MinChunkFrames = 8192;

    private readonly RaylibAudioDevice _device;
    private readonly AudioStream _stream;
    private readonly int _channels;
    private readonly float[] _chunk;
    private long _feed;
    private bool _stale = true;
    private bool _running;
    private bool _ranOut;
    private int _silentPushes;
    private bool _released;

    public RaylibVoice(AudioClip clip, RaylibAudioDevice device)
        : base(clip)
    {
        _device = device;
        _channels = Math.Min(clip.channels, 2);
        ChunkFrames = Math.Max(clip.frequency / 4, MinChunkFrames);
        _chunk = new float[ChunkFrames * _channels];
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)_channels);
    }

    public int ChunkFrames { get; }

    /// <summary>The clip ran out and the device has played every sample of it that was pushed.</summary>
    public bool Drained => _ranOut && _silentPushes >= 2;

    /// <summary>Brings the stream in line with the voice: volume, pitch, running or held, and fresh samples.</summary>
    public void Render()
    {
        if (_ranOut && !IsPlaying)
        {
            TopUp();
            return;
        }
        if (!IsPlaying || Pitch <= 0f)
        {
            if (_running)
            {
                Raylib.PauseAudioStream(_stream);
                _running = false;
            }
            return;
        }
        Raylib.SetAudioStreamVolume(_stream, Gain);
        Raylib.SetAudioStreamPitch(_stream, Pitch);
        if (_stale)
        {
            Restart();
            return;
        }
        if (!_running)
        {
            Raylib.ResumeAudioStream(_stream);
            _running = true;
        }
        TopUp();
    }

    /// <summary>Frees the stream (once); the voice is silent from then on.</summary>
    public void ReleaseStream()
    {
        if (_released || !_device.IsOpen)
        {
            return;
        }
        _released = true;
        Raylib.UnloadAudioStream(_stream);
    }

    protected override void OnPositionSet() => _stale = true;

    protected override void OnEnded()
    {
        _ranOut = true;
        _stale = true;
    }

    /// <summary>A voice whose clip ran out goes on to the device's tails until its stream is drained; any other is silenced now.</summary>
    protected override void Dispose(bool disposing)
    {
        if (_ranOut && _running && !Drained)
        {
            _device.KeepUntilDrained(this);
        }
        else
        {
            ReleaseStream();
        }
        base.Dispose(disposing);
    }

    private void Restart()
    {
        Raylib.StopAudioStream(_stream);
        _feed = (long)Position;
        _ranOut = false;
        _silentPushes = 0;
        Push();
        Push();
        Raylib.PlayAudioStream(_stream);
        _stale = false;
        _running = true;
    }

    private void TopUp()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Push();
        }
    }

    /// <summary>Fills one buffer from the feed cursor: clip frames, wrapping when looping, then silence.</summary>
    private void Push()
    {
        var samples = Clip.SampleSpan;
        var frames = Clip.samples;
        var inChannels = Clip.channels;
        var loaded = frames > 0 && samples.Length >= (long)frames * inChannels;
        var filled = 0;
        while (loaded && filled < ChunkFrames)
        {
            if (_feed >= frames)
            {
                if (!Loop)
                {
                    break;
                }
                _feed = 0;
            }
            var count = (int)Math.Min(ChunkFrames - filled, frames - _feed);
            if (inChannels == _channels)
            {
                samples.Slice((int)(_feed * inChannels), count * inChannels).CopyTo(_chunk.AsSpan(filled * _channels));
            }
            else
            {
                for (var f = 0; f < count; f++)
                {
                    var from = (int)((_feed + f) * inChannels);
                    _chunk[(filled + f) * 2] = samples[from];
                    _chunk[((filled + f) * 2) + 1] = samples[from + 1];
                }
            }
            filled += count;
            _feed += count;
        }
        _chunk.AsSpan(filled * _channels).Clear();
        _silentPushes = filled == 0 ? _silentPushes + 1 : 0;
        fixed (float* data = _chunk)
        {
            Raylib.UpdateAudioStream(_stream, data, ChunkFrames);
        }
    }
}
