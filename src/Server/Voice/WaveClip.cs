/*
 * Walks the RIFF chunks from offset 12 until it meets the samples, and divides their size by the
 * byte rate worked out from the format chunk before them. Measure does the walking and
 * PcmBytesPerSecond judges the format; both report failure as null plus a problem text. The
 * samples themselves are not examined.
 */
using System.Buffers.Binary;

namespace Server.Voice;

/// <summary>Checks that bytes are a WAV file of 16-bit PCM (1 or 2 channels, 8 to 48 kHz) and measures it.</summary>
public static class WaveClip
{
    private const int MinRate = 8000;
    private const int MaxRate = 48000;

    /// <summary>The clip's duration, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static TimeSpan? Measure(ReadOnlySpan<byte> file, out string problem)
    {
        problem = string.Empty;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a WAV file";
            return null;
        }
        int? bytesPerSecond = null;
        var offset = 12;
        while (offset + 8 <= file.Length)
        {
            var id = file.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(offset + 4)..]);
            var body = offset + 8;
            // Compared as unsigned before any cast: a size that passes fits in an int, so the
            // casts below cannot turn negative.
            if (size > (uint)(file.Length - body))
            {
                problem = "a chunk runs past the end of the file";
                return null;
            }
            if (id.SequenceEqual("fmt "u8))
            {
                bytesPerSecond = PcmBytesPerSecond(file.Slice(body, (int)size), out problem);
                if (bytesPerSecond is null)
                {
                    return null;
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bytesPerSecond is not { } rate)
                {
                    problem = "the samples come before their format";
                    return null;
                }
                // For 44,100 Hz mono the rate is 88,200 bytes per second, so 176,400 bytes of
                // samples last 2 seconds.
                return TimeSpan.FromSeconds((double)size / rate);
            }
            // RIFF pads odd-sized chunks to an even length: a 5-byte body is followed by one
            // filler byte, so the step is 6.
            offset = body + (int)size + (int)(size & 1);
        }
        problem = "no samples";
        return null;
    }

    private static int? PcmBytesPerSecond(ReadOnlySpan<byte> format, out string problem)
    {
        problem = "only 16-bit PCM with 1 or 2 channels at 8 to 48 kHz is taken";
        if (format.Length < 16)
        {
            return null;
        }
        var encoding = BinaryPrimitives.ReadUInt16LittleEndian(format);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        if (encoding != 1 || channels is < 1 or > 2 || rate is < MinRate or > MaxRate || bits != 16)
        {
            return null;
        }
        problem = string.Empty;
        // Two bytes per 16-bit sample; accepted formats give 16,000 to 192,000, so the caller's
        // division never meets zero.
        return rate * channels * 2;
    }
}
