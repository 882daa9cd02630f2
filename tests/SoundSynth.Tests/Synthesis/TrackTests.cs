/*
 * Pins down how a track mixes, wraps and normalises, using buffers of a few samples whose results
 * can be worked out by hand. The plucked string is judged statistically instead, by comparing RMS
 * levels of slices of its output.
 */
using SoundSynth.Synthesis;

namespace SoundSynth.Tests.Synthesis;

public sealed class TrackTests
{
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void A_sound_running_past_the_end_wraps_to_the_start_of_a_looped_track_and_is_cut_off_otherwise(bool looped, float atStart)
    {
        var track = new Track(4.0 / Track.Rate, looped);

        // Starts at sample 2 of 4, so the third value falls on index 4, which wraps to 0 when
        // looped.
        track.Add(2.0 / Track.Rate, [1f, 1f, 1f]);

        Assert.Equal([atStart, 0f, 1f, 1f], track.Samples.ToArray());
    }

    [Fact]
    public void Normalising_scales_the_loudest_sample_to_the_peak_and_leaves_silence_alone()
    {
        var track = new Track(3.0 / Track.Rate);
        track.Add(0, [0.5f, -2f, 1f]);
        // The loudest magnitude is 2, from the negative sample, so everything is scaled by 0.5 / 2
        // = 0.25.
        track.Normalize(0.5f);
        Assert.Equal([0.125f, -0.5f, 0.25f], track.Samples.ToArray());

        var silent = new Track(2.0 / Track.Rate);
        // A zero peak gives no usable scale factor; dividing by it would yield NaN.
        silent.Normalize(0.5f);
        Assert.Equal([0f, 0f], silent.Samples.ToArray());
    }

    [Fact]
    public void A_plucked_string_sounds_at_its_pitch_and_dies_away()
    {
        var pluck = Tones.Pluck(441, 1.0, new Prng(1));
        var period = Track.Rate / 441;

        // One period later the string repeats itself almost exactly; the second half-second is far quieter than the first.
        var early = pluck.AsSpan(1000, 500).ToArray();
        var later = pluck.AsSpan(1000 + period, 500).ToArray();
        Assert.True(Rms(early.Zip(later, (a, b) => a - b).ToArray()) < 0.2 * Rms(early));
        Assert.True(Rms(pluck[(Track.Rate / 2)..]) < 0.5 * Rms(pluck[..(Track.Rate / 2)]));
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));
}
