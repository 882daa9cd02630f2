/*
 * Turns a rendered track into the bytes of a whole WAV file, built in memory.
 */
using NAudio.Wave;
using SoundSynth.Synthesis;

namespace SoundSynth;

/// <summary>Tracks as 16-bit mono PCM WAV files.</summary>
internal static class WavFiles
{
    public static byte[] Encode(Track track)
    {
        ArgumentNullException.ThrowIfNull(track);
        using var memory = new MemoryStream();
        // Disposing the writer completes the header's sizes, so it must end before the bytes are
        // taken; ToArray works even on a closed stream.
        using (var writer = new WaveFileWriter(memory, new WaveFormat(Track.Rate, 16, 1)))
        {
            var samples = track.Samples.ToArray();
            writer.WriteSamples(samples, 0, samples.Length);
        }
        return memory.ToArray();
    }
}
