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
        using (var writer = new WaveFileWriter(memory, new WaveFormat(Track.Rate, 16, 1)))
        {
            var samples = track.Samples.ToArray();
            writer.WriteSamples(samples, 0, samples.Length);
        }
        return memory.ToArray();
    }

    /// <summary>Writes the file unless it already holds exactly these bytes (so that copies downstream stay up to date); true when written.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (HoldsExactly(path, bytes))
        {
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return true;
    }

    /// <summary>Compares without reading more than <paramref name="bytes"/> holds: a file of another length differs anyway.</summary>
    private static bool HoldsExactly(string path, byte[] bytes)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != bytes.Length)
        {
            return false;
        }
        var existing = new byte[bytes.Length];
        using (var stream = file.OpenRead())
        {
            stream.ReadExactly(existing);
        }
        return existing.AsSpan().SequenceEqual(bytes);
    }
}
