using Engine.Assets;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;
using NVorbis;

namespace Engine.Audio;

/// <summary>WAV (PCM or IEEE float) and Ogg Vorbis to interleaved float samples. Thread-free: safe on worker threads.</summary>
public static class AudioDecoder
{
    /// <summary>Most sample values (frames × channels) one clip may hold: 64 M, 256 MB as floats.</summary>
    public const long MaxSampleValues = 64L * 1024 * 1024;

    public const int MaxChannels = 8;
    public const int MaxFrequency = 384_000;

    /// <summary>The format of a sound file, its samples, and the file itself.</summary>
    public sealed record Sound(int Channels, int Frequency, int Frames, float[] Samples, byte[] Encoded);

    /// <summary>Reads header and every sample; throws <see cref="AssetFormatException"/> for data that is neither format or out of bounds.</summary>
    public static Sound Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            if (data.AsSpan().StartsWith("RIFF"u8))
            {
                return ReadWave(data);
            }
            if (data.AsSpan().StartsWith("OggS"u8))
            {
                return ReadVorbis(data);
            }
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or ArgumentException or IOException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            throw e as AssetFormatException ?? new AssetFormatException("the sound is damaged: " + e.Message, e);
        }
        throw new AssetFormatException("not a WAV or Ogg Vorbis sound");
    }

    private static Sound ReadWave(byte[] data)
    {
        CheckWaveChunks(data);
        using var reader = new WaveFileReader(new MemoryStream(data, writable: false));
        var format = reader.WaveFormat;
        var frames = Check(format.Channels, format.SampleRate, reader.SampleCount);
        var provider = SampleReader(reader);
        var samples = new float[(long)frames * format.Channels];
        var filled = 0;
        int read;
        while (filled < samples.Length && (read = provider.Read(samples.AsSpan(filled))) > 0)
        {
            filled += read;
        }
        if (filled < samples.Length)
        {
            throw new AssetFormatException($"the sound ends after {filled / format.Channels} of {frames} frames");
        }
        return new Sound(format.Channels, format.SampleRate, frames, samples, data);
    }

    /// <summary>
    /// Refuses a file whose chunks run past its end: the reader would quietly shorten a cut data
    /// chunk to what is there.
    /// </summary>
    private static void CheckWaveChunks(byte[] data)
    {
        for (long at = 12; at + 8 <= data.Length;)
        {
            var size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)at + 4));
            var end = at + 8 + size;
            if (end > data.Length)
            {
                throw new AssetFormatException($"the WAV chunk at byte {at} runs {end - data.Length} bytes past the end of the file");
            }
            at = end + (size & 1);
        }
    }

    /// <summary>Integer PCM (8 to 32 bits, plain or extensible) or 32-bit IEEE float; other encodings are refused.</summary>
    private static ISampleProvider SampleReader(WaveFileReader reader)
    {
        var format = reader.WaveFormat;
        var pcm = format.Encoding == WaveFormatEncoding.Pcm
            || (format is WaveFormatExtensible extensible && extensible.SubFormat == AudioMediaSubtypes.MEDIASUBTYPE_PCM);
        return (pcm, format.BitsPerSample) switch
        {
            (true, 8) => new Pcm8BitToSampleProvider(reader),
            (true, 16) => new Pcm16BitToSampleProvider(reader),
            (true, 24) => new Pcm24BitToSampleProvider(reader),
            (true, 32) => new Pcm32BitToSampleProvider(reader),
            (false, 32) when format.Encoding == WaveFormatEncoding.IeeeFloat => new WaveToSampleProvider(reader),
            _ => throw new AssetFormatException($"WAV encoding {format.Encoding} with {format.BitsPerSample} bits is not played"),
        };
    }

    private static Sound ReadVorbis(byte[] data)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        var frames = Check(reader.Channels, reader.SampleRate, reader.TotalSamples);
        var samples = new float[(long)frames * reader.Channels];
        var filled = 0;
        int read;
        while (filled < samples.Length && (read = reader.ReadSamples(samples, filled, samples.Length - filled)) > 0)
        {
            filled += read;
        }
        // The stated length comes from the last page's position; a stream cut short decodes fewer.
        if (filled < samples.Length)
        {
            throw new AssetFormatException($"the sound ends after {filled / reader.Channels} of {frames} frames");
        }
        return new Sound(reader.Channels, reader.SampleRate, frames, samples, data);
    }

    private static int Check(int channels, int frequency, long frames)
    {
        if (channels is < 1 or > MaxChannels)
        {
            throw new AssetFormatException($"{channels} channels (1 to {MaxChannels} are played)");
        }
        if (frequency is < 1 or > MaxFrequency)
        {
            throw new AssetFormatException($"a sample rate of {frequency} Hz (1 to {MaxFrequency} are played)");
        }
        if (frames < 0 || frames * channels > MaxSampleValues)
        {
            throw new AssetFormatException($"{frames} frames of {channels} channels is longer than a clip may be");
        }
        return (int)frames;
    }
}
