using System.Buffers.Binary;

namespace Desktop.Text;

/// <summary>
/// Turns a TrueType collection (.ttc) into a plain font file of its first face, which raylib's
/// font loader reads (it silently falls back to its default font on a collection). Table offsets
/// in a collection count from the start of the file, so moving the first face's table directory
/// to the front is enough.
/// </summary>
internal static class TrueTypeCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int TableRecordSize = 16;
    private const int OffsetTableSize = 12;

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The file as a single font of its first face; a plain font file comes back as is; null when damaged.</summary>
    public static byte[]? FirstFace(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsCollection(data))
        {
            return data;
        }
        // Collection header: tag, version, face count, then one offset per face.
        if (data.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8)) == 0)
        {
            return null;
        }
        var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (offset > (uint)(data.Length - OffsetTableSize))
        {
            return null;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)offset + 4));
        var directoryLength = OffsetTableSize + (TableRecordSize * tables);
        if (tables == 0 || directoryLength > data.Length - (int)offset)
        {
            return null;
        }
        var font = (byte[])data.Clone();
        data.AsSpan((int)offset, directoryLength).CopyTo(font);
        return font;
    }
}
