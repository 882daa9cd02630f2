/*
 * Checks the built-in sounds through what they render, plus the helper that skips unchanged file
 * writes. Sounds are looked up by path in one table and rendered afresh for each check, so the
 * tests share no state. Level checks run on samples that went through WAV encoding and decoding,
 * while the loop check reads the rendered track directly.
 */
using Engine.Audio;
using SoundSynth.Sounds;
using SoundSynth.Synthesis;

namespace SoundSynth.Tests.Sounds;

public sealed class BuiltInSoundsTests
{
    public static TheoryData<string> Paths => [.. BuiltInSounds.All.Select(s => s.Path)];

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_sound_is_a_mono_22_kHz_wav_that_is_audible_and_never_clips(string path)
    {
        var clip = AudioClip.Decode(WavFiles.Encode(Render(path)), path);

        Assert.Equal((1, 22050), (clip.channels, clip.frequency));
        var samples = clip.SampleSpan.ToArray();
        // The upper bound stays below full scale, 1.0, so a clipped sample fails here.
        Assert.InRange(samples.Max(Math.Abs), 0.3f, 0.95f);
        // Peak alone would accept a lone click: one sample of 0.95 among 22050 has an RMS of about
        // 0.006, which fails here.
        Assert.True(Math.Sqrt(samples.Average(s => (double)s * s)) > 0.02, "nearly silent");
    }

    [Fact]
    public void Every_build_writes_the_same_bytes()
    {
        foreach (var sound in BuiltInSounds.All)
        {
            Assert.Equal(WavFiles.Encode(sound.Render()), WavFiles.Encode(sound.Render()));
        }
    }

    [Fact]
    public void The_table_theme_repeats_without_a_seam()
    {
        var theme = Render("SoundManager/Music/table.wav").Samples.ToArray();
        Assert.Equal(TableTheme.Seconds * 22050, theme.Length);

        // The theme's own steepest step between neighbouring samples is the yardstick for the jump
        // from last sample to first.
        var largestStep = Enumerable.Range(1, theme.Length - 1).Max(i => Math.Abs(theme[i] - theme[i - 1]));
        Assert.True(Math.Abs(theme[0] - theme[^1]) <= largestStep, "the loop point jumps more than the music ever does");
        // Notes ring on across the loop point: the first samples are not silent.
        Assert.True(theme.Take(100).Max(Math.Abs) > 0.01f);
    }

    [Fact]
    public void Files_are_rewritten_only_when_their_bytes_change()
    {
        var folder = Directory.CreateTempSubdirectory("synth-tests-");
        try
        {
            var path = Path.Combine(folder.FullName, "a", "b.wav");
            Assert.True(BuildTools.ChangedFile.WriteIfChanged(path, [1, 2, 3]));
            Assert.False(BuildTools.ChangedFile.WriteIfChanged(path, [1, 2, 3]));
            Assert.True(BuildTools.ChangedFile.WriteIfChanged(path, [1, 2, 4]));
            // Shorter content must also leave no old tail, which the final read checks.
            Assert.True(BuildTools.ChangedFile.WriteIfChanged(path, [1, 2]));
            Assert.Equal([1, 2], File.ReadAllBytes(path));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Single throws when no sound or more than one has the path.
    /// </summary>
    private static Track Render(string path) => BuiltInSounds.All.Single(s => s.Path == path).Render();
}
