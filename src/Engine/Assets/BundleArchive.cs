using System.Buffers.Binary;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace Engine.Assets;

/// <summary>
/// The zip archive of one bundle, opened in place: the central directory is read at open, entries
/// on demand. Every read is bounded by the entry's declared size and a global limit and checked
/// against the entry's CRC-32; anything damaged raises <see cref="AssetFormatException"/>.
/// Reads may come from any thread (one at a time).
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    /// <summary>Largest entry read, in bytes.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    private const uint EndOfDirectorySignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const int EndOfDirectorySize = 22;

    private readonly ZipFile _zip;
    private readonly Lock _lock = new();
    private bool _disposed;

    private BundleArchive(ZipFile zip)
    {
        _zip = zip;
    }

    /// <summary>Opens the archive over <paramref name="stream"/>, which it then owns (closed on failure too).</summary>
    public static BundleArchive Open(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            CheckDirectory(stream);
            stream.Position = 0;
            var zip = new ZipFile(stream, leaveOpen: false);
            if (zip.Count > BundleIndex.MaxAssets + 1)
            {
                zip.Close();
                throw new AssetFormatException($"the archive holds {zip.Count} entries");
            }
            return new BundleArchive(zip);
        }
        catch (Exception e) when (IsDamage(e))
        {
            stream.Dispose();
            throw e as AssetFormatException ?? new AssetFormatException("not a readable bundle archive: " + e.Message, e);
        }
        catch (AssetFormatException)
        {
            stream.Dispose();
            throw;
        }
    }

    public bool Contains(string entryName)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _zip.GetEntry(entryName) is { IsFile: true };
        }
    }

    /// <summary>
    /// The entry's bytes, or null when there is no such entry. <paramref name="progress"/> (any
    /// thread) hears the fraction read so far.
    /// </summary>
    public byte[]? Read(string entryName, long maxBytes, Action<float>? progress = null)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var entry = _zip.GetEntry(entryName);
            if (entry is not { IsFile: true })
            {
                return null;
            }
            var limit = Math.Min(maxBytes, MaxEntryBytes);
            if (entry.Size < 0 || entry.Size > limit)
            {
                throw new AssetFormatException($"entry '{entryName}' declares {entry.Size} bytes (at most {limit} are read)");
            }
            try
            {
                return ReadEntry(entry, progress);
            }
            catch (Exception e) when (IsDamage(e))
            {
                throw new AssetFormatException($"entry '{entryName}' is damaged: {e.Message}", e);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            _zip.Close();
        }
    }

    private byte[] ReadEntry(ZipEntry entry, Action<float>? progress)
    {
        var data = new byte[entry.Size];
        using (var input = _zip.GetInputStream(entry))
        {
            var filled = 0;
            while (filled < data.Length)
            {
                var read = input.Read(data, filled, Math.Min(data.Length - filled, 1 << 16));
                if (read == 0)
                {
                    throw new AssetFormatException($"entry '{entry.Name}' ends after {filled} of {data.Length} bytes");
                }
                filled += read;
                progress?.Invoke((float)filled / data.Length);
            }
            if (input.ReadByte() != -1)
            {
                throw new AssetFormatException($"entry '{entry.Name}' holds more than its declared {data.Length} bytes");
            }
        }
        var crc = new Crc32();
        crc.Update(new ArraySegment<byte>(data));
        if (!entry.HasCrc || crc.Value != entry.Crc)
        {
            throw new AssetFormatException($"entry '{entry.Name}' fails its checksum");
        }
        return data;
    }

    /// <summary>
    /// Refuses archives whose end record is missing, declares more entries than a bundle may hold,
    /// or points to a ZIP64 directory (bundles never need one), before the zip reader allocates for them.
    /// </summary>
    private static void CheckDirectory(Stream stream)
    {
        var length = stream.Length;
        if (length < EndOfDirectorySize)
        {
            throw new AssetFormatException("the archive is shorter than a zip end record");
        }
        var tailLength = (int)Math.Min(length, EndOfDirectorySize + ushort.MaxValue + 20);
        var tail = new byte[tailLength];
        stream.Position = length - tailLength;
        stream.ReadExactly(tail);
        for (var at = tailLength - EndOfDirectorySize; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at)) != EndOfDirectorySignature)
            {
                continue;
            }
            var entries = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(at + 10));
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at + 16));
            var zip64 = entries == ushort.MaxValue || offset == uint.MaxValue
                || (at >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at - 20)) == Zip64LocatorSignature);
            if (zip64)
            {
                throw new AssetFormatException("the archive uses ZIP64, which bundles never need");
            }
            if (entries > BundleIndex.MaxAssets + 1)
            {
                throw new AssetFormatException($"the archive declares {entries} entries");
            }
            return;
        }
        throw new AssetFormatException("the archive has no zip end record (truncated or not a zip)");
    }

    /// <summary>What the zip reader raises for damaged input, whatever its code trips over.</summary>
    private static bool IsDamage(Exception e) =>
        e is SharpZipBaseException or IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException
            or NotSupportedException or OverflowException or InvalidOperationException or NullReferenceException;
}
