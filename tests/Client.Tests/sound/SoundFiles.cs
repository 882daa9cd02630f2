/*
 * Builds small, valid audio files and asset bundles in memory, so tests control clip lengths
 * exactly and need no binary files on disk. Wav writes a fixed 44-byte header followed by the
 * samples. Bundle puts such bytes into a zip archive next to an index that describes them, and Add
 * writes each entry.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Assets;

namespace Client.Tests.Sound;

/// <summary>Sound files and bundles made in code for the tests.</summary>
internal static class SoundFiles
{
    public const int Rate = 8000;

    /// <summary>A 16-bit mono PCM WAV of a quiet square wave lasting <paramref name="seconds"/>.</summary>
    public static byte[] Wav(double seconds)
    {
        // The length is rounded to whole frames: 0.75 s × 8000 gives 6000 frames, hence 44 + 12000
        // = 12044 bytes.
        var frames = (int)Math.Round(seconds * Rate);
        var bytes = new byte[44 + (2 * frames)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own field and the tag before it, so 12044 bytes are stored
        // as 12036.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        // Bytes per second: the rate times one channel of 2 bytes. The next field is the 2 bytes
        // of one frame.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], 2 * frames);
        for (var i = 0; i < frames; i++)
        {
            // The sign flips every 10 frames: 0 to 9 are positive and 10 to 19 negative, a period
            // of 20 frames, or 400 Hz.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], (short)((i / 10 % 2 == 0) ? 3000 : -3000));
        }
        return bytes;
    }

    /// <summary>An asset bundle holding one sound under its lower-case file name.</summary>
    public static byte[] Bundle(string bundleName, string path, byte[] sound)
    {
        // Sounds/Ding.wav becomes the entry ding.wav. The index and the zip entry must use the
        // same name, while the index also keeps the full path.
        var entry = Path.GetFileName(path).ToLowerInvariant();
        var index = new BundleIndex(bundleName, BundleKind.Assets, [new BundleAssetInfo(entry, path, AssetKind.Audio)]);
        using var output = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must end before the
        // bytes are taken.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, BundleIndex.EntryName, index.ToJson());
            Add(zip, entry, sound);
        }
        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] data)
    {
        // The stream is closed on return, which matters because an archive being created allows
        // only one open entry at a time.
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(data);
    }
}
