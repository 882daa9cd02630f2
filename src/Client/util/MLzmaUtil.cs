using System.Buffers.Binary;
using SharpCompress.Common;
using SharpCompress.Compressors.LZMA;

namespace Mirel.Lib;

/// <summary>
/// LZMA containers: the 5 coder property bytes, the uncompressed length as a signed 64-bit
/// little-endian number, then the LZMA stream (the classic ".lzma" layout, which xz also reads).
/// </summary>
public static class MLzmaUtil
{
    public const int HeaderLength = 13;

    private const int PropertiesLength = 5;
    private const int ChunkLength = 64 * 1024;

    /// <summary>
    /// Replaces the file with its container (encoder defaults). The container is written to a
    /// temporary file beside it, which replaces the original only once complete: a failure leaves
    /// the original as it was and raises.
    /// </summary>
    public static void CompressFile(string inFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(inFile);
        var fullPath = Path.GetFullPath(inFile);
        var temp = fullPath + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var input = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                // The header is written last: only then is the number of bytes read known.
                output.Write(new byte[HeaderLength]);
                byte[] properties;
                long length;
                using (var encoder = LzmaStream.Create(LzmaEncoderProperties.Default, false, output))
                {
                    properties = encoder.Properties;
                    length = CopyToEnd(input, encoder);
                }
                var header = new byte[HeaderLength];
                properties.CopyTo(header, 0);
                BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(PropertiesLength), length);
                output.Position = 0;
                output.Write(header);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch (Exception)
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>Exactly the bytes the container's length field announces.</summary>
    /// <exception cref="InvalidDataException">The header is short or its length impossible, or the stream is damaged or ends early.</exception>
    public static byte[] Decompress(byte[] inBytes)
    {
        ArgumentNullException.ThrowIfNull(inBytes);
        if (inBytes.Length < HeaderLength)
        {
            throw new InvalidDataException($"An LZMA container starts with a {HeaderLength}-byte header.");
        }
        var length = BinaryPrimitives.ReadInt64LittleEndian(inBytes.AsSpan(PropertiesLength));
        if (length < 0 || length > Array.MaxLength)
        {
            throw new InvalidDataException($"The LZMA container announces {length} bytes.");
        }
        try
        {
            return Decode(inBytes, length);
        }
        catch (SharpCompressException e)
        {
            throw new InvalidDataException("The LZMA stream is damaged: " + e.Message, e);
        }
    }

    private static byte[] Decode(byte[] container, long length)
    {
        using var input = new MemoryStream(container, HeaderLength, container.Length - HeaderLength, writable: false);
        using var decoder = LzmaStream.Create(container[..PropertiesLength], input, input.Length, length, false);
        // Grown as data arrives rather than sized from the header, which could claim anything.
        using var output = new MemoryStream();
        var chunk = new byte[ChunkLength];
        int read;
        while (output.Length < length && (read = decoder.Read(chunk, 0, (int)Math.Min(chunk.Length, length - output.Length))) > 0)
        {
            output.Write(chunk, 0, read);
        }
        if (output.Length != length)
        {
            throw new InvalidDataException($"The LZMA stream ended after {output.Length} of {length} bytes.");
        }
        return output.ToArray();
    }

    private static long CopyToEnd(Stream input, Stream output)
    {
        var chunk = new byte[ChunkLength];
        long total = 0;
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            output.Write(chunk, 0, read);
            total += read;
        }
        return total;
    }
}
