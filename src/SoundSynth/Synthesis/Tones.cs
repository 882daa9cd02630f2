namespace SoundSynth.Synthesis;

/// <summary>The sound sources: tones made of decaying partials, sustained pads, plucked strings and noise bursts.</summary>
internal static class Tones
{
    /// <summary>A struck tone: each partial decays on its own after a short linear attack; vibrato in Hz of depth at 5.5 Hz.</summary>
    public static float[] Struck(double hz, double seconds, IReadOnlyList<Partial> partials, double attack = 0.002, double vibrato = 0)
    {
        var samples = new float[Track.Frames(seconds)];
        foreach (var partial in partials)
        {
            var phase = 0.0;
            for (var i = 0; i < samples.Length; i++)
            {
                var t = (double)i / Track.Rate;
                var f = (hz + (vibrato * Math.Sin(2 * Math.PI * 5.5 * t))) * partial.Ratio;
                phase += 2 * Math.PI * f / Track.Rate;
                var envelope = Math.Min(1.0, t / attack) * Math.Exp(-t / partial.Decay);
                samples[i] += (float)(partial.Level * envelope * Math.Sin(phase));
            }
        }
        return samples;
    }

    /// <summary>A soft sustained tone: two slightly detuned sines with a slow rise and fall at both ends.</summary>
    public static float[] Pad(double hz, double seconds, double fade)
    {
        var samples = new float[Track.Frames(seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Track.Rate;
            var envelope = Math.Min(1.0, Math.Min(t, seconds - t) / fade);
            var tone = Math.Sin(2 * Math.PI * (hz - 0.6) * t) + Math.Sin(2 * Math.PI * (hz + 0.6) * t) + (0.3 * Math.Sin(2 * Math.PI * 2 * hz * t));
            samples[i] = (float)(envelope * envelope * tone / 2.3);
        }
        return samples;
    }

    /// <summary>
    /// A plucked string (Karplus–Strong): a burst of noise circulating in a delay line one period
    /// long, softened on every pass. The burst is smoothed <paramref name="mellowness"/> times
    /// first: the more, the softer the pluck.
    /// </summary>
    public static float[] Pluck(double hz, double seconds, Prng noise, float damping = 0.996f, int mellowness = 1)
    {
        var period = Math.Max(2, (int)Math.Round(Track.Rate / hz));
        var line = new float[period];
        for (var i = 0; i < period; i++)
        {
            line[i] = noise.NextSigned();
        }
        for (var pass = 0; pass < mellowness; pass++)
        {
            var first = line[0];
            for (var i = 0; i < period; i++)
            {
                line[i] = 0.5f * (line[i] + (i + 1 < period ? line[i + 1] : first));
            }
        }
        var samples = new float[Track.Frames(seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var at = i % period;
            var next = line[(at + 1) % period];
            samples[i] = line[at];
            line[at] = damping * 0.5f * (line[at] + next);
        }
        return samples;
    }

    /// <summary>White noise falling off exponentially (seconds to 1/e).</summary>
    public static float[] NoiseBurst(double seconds, double decay, Prng noise)
    {
        var samples = new float[Track.Frames(seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(noise.NextSigned() * Math.Exp(-(double)i / Track.Rate / decay));
        }
        return samples;
    }
}
