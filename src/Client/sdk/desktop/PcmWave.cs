/*
 * Wraps raw 16-bit samples in a 44-byte WAV header and measures loudness, as two independent
 * functions without state. The voice service encodes a finished recording, and the recorder
 * measures each tenth of a second while capturing.
 */
using System.Buffers.Binary;

namespace Mirel.NativeSide;

/// <summary>16-bit PCM samples as a WAV file.</summary>
internal static class PcmWave
{
    public static byte[] Encode(ReadOnlySpan<byte> samples, int rate, int channels)
    {
        var file = new byte[44 + samples.Length];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts what follows the first 8 bytes: the other 36 header bytes plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + samples.Length);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        // Bytes per second, at two bytes a sample: 16000 Hz mono gives 32000.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length);
        samples.CopyTo(span[44..]);
        return file;
    }

    /// <summary>The level of 16-bit little-endian samples from 0 (silence, −60 dBFS and below) to 100 (full scale), by their RMS.</summary>
    public static int Level(ReadOnlySpan<byte> samples)
    {
        // Integer division leaves out an odd last byte.
        var count = samples.Length / 2;
        if (count == 0)
        {
            return 0;
        }
        double sum = 0;
        for (var i = 0; i < count; i++)
        {
            double s = BinaryPrimitives.ReadInt16LittleEndian(samples[(i * 2)..]);
            sum += s * s;
        }
        var rms = Math.Sqrt(sum / count) / short.MaxValue;
        // Zero has no finite logarithm, so silence takes the floor directly. An RMS of 0.1 is -20
        // dB, which the next line maps to 67.
        var decibels = rms <= 0 ? -60 : Math.Max(-60, 20 * Math.Log10(rms));
        return (int)Math.Round((decibels + 60) * 100 / 60);
    }
}
