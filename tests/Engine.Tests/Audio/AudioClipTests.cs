/*
 * Checks how AudioClip decodes WAV and Ogg Vorbis bytes, and how it holds, releases and accepts
 * sample data. Decoded clips keep their file and can drop and rebuild their samples, while clips
 * made with Create have only the samples themselves. Lengths and offsets count frames, but buffers
 * hold interleaved floats, so a stereo frame takes two of them.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Tests.Assets;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Six interleaved values make three stereo frames: (0.5, -0.5), (0.25, -0.25) and (0, 1).
    /// </summary>
    private static readonly float[] _stereo = [0.5f, -0.5f, 0.25f, -0.25f, 0f, 1f];

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void Wav_samples_read_as_floats(int bits)
    {
        var clip = AudioClip.Decode(AssetFiles.Wav(2, 8000, _stereo, bits), "beep");

        Assert.Equal((2, 8000, 3), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(3f / 8000, clip.length, 6);
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(AudioClipLoadType.DecompressOnLoad, clip.loadType);
        var read = new float[6];
        Assert.True(clip.GetData(read, 0));
        for (var i = 0; i < read.Length; i++)
        {
            // Integer formats round the samples; a 16-bit step is about 0.00003, well inside the
            // tolerance.
            Assert.Equal(_stereo[i], read[i], 0.001f);
        }
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_its_stated_length()
    {
        var clip = AudioClip.Decode(AssetFiles.Ogg());

        Assert.Equal((2, 22050, 4410), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(0.2f, clip.length, 3);
        // 2000 floats are 1000 stereo frames, read here from frame 1000 on, away from both ends of
        // the tone.
        var middle = new float[2000];
        Assert.True(clip.GetData(middle, 1000));
        var rms = Math.Sqrt(middle.Average(s => s * s));
        Assert.InRange(rms, 0.2, 0.5); // a tone of amplitude 12000/32768 ≈ 0.37 has an RMS of ≈ 0.26
    }

    [Fact]
    public void Unloaded_data_decodes_again_from_the_kept_file()
    {
        var clip = AudioClip.Decode(AssetFiles.Wav(1, 8000, [0.5f, 0.25f]));
        var buffer = new float[2];

        Assert.True(clip.UnloadAudioData());
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.False(clip.GetData(buffer, 0));
        Assert.Equal(0, clip.SampleSpan.Length);
        // The length stays known while the samples are gone: SampleSpan is empty, yet samples is
        // still 2.
        Assert.Equal(2, clip.samples);

        Assert.True(clip.LoadAudioData());
        Assert.True(clip.GetData(buffer, 0));
        Assert.Equal(0.25f, buffer[1], 0.001f);
    }

    [Fact]
    public void Created_clips_take_data_and_keep_it()
    {
        var clip = AudioClip.Create("gen", 4, 2, 44100);
        // The clip has 4 frames of 2 channels, 8 floats in all. Offset 3 is a frame, so the two
        // values land at indexes 6 and 7; the three values of the next call would run past the end
        // and are refused.
        Assert.True(clip.SetData([1f, -1f], 3));
        Assert.False(clip.SetData([1f, -1f, 0f], 3));
        Assert.False(clip.GetData(new float[2], -1));
        // A created clip has no file to decode again, so it refuses to give up its samples.
        Assert.False(clip.UnloadAudioData());
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(-1f, clip.SampleSpan[7]);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", 1, 9, 44100));
    }

    [Fact]
    public void Damaged_sounds_are_refused()
    {
        var wav = AssetFiles.Wav(1, 8000, new float[100]);
        var ogg = AssetFiles.Ogg();
        // The WAV cuts fall in the header at 30 bytes and in the 200 bytes of sample data at 60.
        // The Ogg file is cut near its start and at its middle, and the other two cases are too
        // short to be sounds.
        var cases = new[] { [1, 2, 3, 4], wav[..30], wav[..60], ogg[..200], ogg[..(ogg.Length / 2)], "RIFF...."u8.ToArray() };
        for (var i = 0; i < cases.Length; i++)
        {
            // The exception is recorded instead of asserted directly, so that a failure can name
            // the case and what was thrown.
            var e = Record.Exception(() => AudioClip.Decode(cases[i]));
            Assert.True(e is AssetFormatException, $"case {i}: {e?.GetType().Name ?? "no exception"}");
        }
    }
}
