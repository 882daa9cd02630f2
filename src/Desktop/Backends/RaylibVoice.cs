using Engine.Audio;
using Engine.Backends;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// A timed voice heard through a raylib audio stream of 32-bit float samples at the clip's rate.
/// The stream has two buffers of <see cref="ChunkFrames"/> frames that are refilled from the clip
/// each frame, ahead of the playhead; a seek or a restart refills both. Clips of more than two
/// channels are heard by their first two. Main thread.
/// </summary>
internal sealed unsafe class RaylibVoice : TimedVoice
{
    /// <summary>Smallest buffer, in frames: larger than any output period, so raylib never enlarges it.</summary>
    private const int MinChunkFrames = 2048;

    private readonly RaylibAudioDevice _device;
    private readonly AudioStream _stream;
    private readonly int _channels;
    private readonly float[] _chunk;
    private long _feed;
    private bool _stale = true;
    private bool _running;
    private bool _ranOut;

    public RaylibVoice(AudioClip clip, RaylibAudioDevice device)
        : base(clip)
    {
        _device = device;
        _channels = Math.Min(clip.channels, 2);
        // A tenth of a second per buffer outlasts a slow frame at 30 frames per second.
        ChunkFrames = Math.Max(clip.frequency / 10, MinChunkFrames);
        _chunk = new float[ChunkFrames * _channels];
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)_channels);
    }

    public int ChunkFrames { get; }

    /// <summary>Brings the stream in line with the voice: volume, pitch, running or held, and fresh samples.</summary>
    public void Render()
    {
        if (!IsPlaying || Pitch <= 0f)
        {
            if (_running && !_ranOut)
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
            Raylib.StopAudioStream(_stream);
            _feed = (long)Position;
            Push();
            Push();
            Raylib.PlayAudioStream(_stream);
            _stale = false;
            _ranOut = false;
            _running = true;
            return;
        }
        if (!_running)
        {
            Raylib.ResumeAudioStream(_stream);
            _running = true;
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Push();
        }
    }

    protected override void OnPositionSet() => _stale = true;

    /// <summary>The stream still holds the end of the clip: it plays on, and a restart refills it.</summary>
    protected override void OnEnded()
    {
        _ranOut = true;
        _stale = true;
    }

    protected override void Dispose(bool disposing)
    {
        if (_device.IsOpen && _ranOut && _running)
        {
            // Two buffers at most are queued; at the stream's pitch that is how long they take.
            _device.KeepUntilHeard(_stream, (2.0 * ChunkFrames / Clip.frequency / Math.Max(Pitch, 0.01f)) + 0.05);
        }
        else if (_device.IsOpen)
        {
            Raylib.UnloadAudioStream(_stream);
        }
        base.Dispose(disposing);
    }

    /// <summary>Fills one buffer from the feed cursor: clip frames, wrapping when looping, then silence.</summary>
    private void Push()
    {
        var samples = Clip.SampleSpan;
        var frames = Clip.samples;
        var inChannels = Clip.channels;
        var loaded = samples.Length >= (long)frames * inChannels && frames > 0;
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
        fixed (float* data = _chunk)
        {
            Raylib.UpdateAudioStream(_stream, data, ChunkFrames);
        }
    }
}
