namespace SoundSynth.Synthesis;

/// <summary>
/// Mono samples at <see cref="Rate"/> that sounds are mixed into. A looped track wraps what runs
/// past its end around to its start, so that it repeats without a seam; any other track cuts it off.
/// </summary>
internal sealed class Track
{
    public const int Rate = 22050;

    private readonly float[] _samples;
    private readonly bool _looped;

    public Track(double seconds, bool looped = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        _samples = new float[Frames(seconds)];
        _looped = looped;
    }

    public ReadOnlySpan<float> Samples => _samples;

    public static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Mixes <paramref name="sound"/> in from <paramref name="atSeconds"/>, scaled by <paramref name="gain"/>.</summary>
    public void Add(double atSeconds, ReadOnlySpan<float> sound, float gain = 1f)
    {
        var start = Frames(atSeconds);
        for (var i = 0; i < sound.Length; i++)
        {
            var at = start + i;
            if (at >= _samples.Length)
            {
                if (!_looped)
                {
                    return;
                }
                at %= _samples.Length;
            }
            _samples[at] += sound[i] * gain;
        }
    }

    /// <summary>Scales the whole track so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var loudest = 0f;
        foreach (var s in _samples)
        {
            loudest = Math.Max(loudest, Math.Abs(s));
        }
        if (loudest == 0f)
        {
            return;
        }
        var scale = peak / loudest;
        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] *= scale;
        }
    }
}
