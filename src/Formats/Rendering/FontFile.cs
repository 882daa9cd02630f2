using System.Buffers.Binary;
using Engine.Assets;

namespace Engine.Rendering;

/// <summary>The header of a TrueType or OpenType font file, or of a TrueType collection (.ttc); glyphs are the backend's concern.</summary>
public static class FontFile
{
    /// <summary>Most faces a collection may declare.</summary>
    public const int MaxFaces = 256;

    private const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>1 for a single font, the number of faces for a collection; throws <see cref="AssetFormatException"/> for anything else.</summary>
    public static int CountFaces(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12)
        {
            throw new AssetFormatException("font data is shorter than a font header");
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        switch (tag)
        {
            case 0x00010000: // TrueType outlines
            case 0x74727565: // "true": TrueType (older Apple fonts)
            case 0x4F54544F: // "OTTO": CFF outlines
                return 1;
            case CollectionTag:
                var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
                if (count is 0 or > MaxFaces || data.Length < 12 + (4 * (long)count))
                {
                    throw new AssetFormatException($"font collection declares {count} faces");
                }
                return (int)count;
            default:
                throw new AssetFormatException("not a TrueType or OpenType font");
        }
    }

    /// <summary>Whether the header is a TrueType collection's, even one of a single face.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;
}
