using System.Buffers.Binary;
using Engine.Assets;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// TrueType or OpenType font data, or a TrueType collection, kept as the file's bytes for the
/// backend to rasterise. The constructor checks the header only; glyphs are the backend's concern.
/// </summary>
public sealed class Font : EngineObject
{
    /// <summary>Most faces a collection may declare.</summary>
    public const int MaxFaces = 256;

    private const uint CollectionTag = 0x74746366; // "ttcf"

    private readonly byte[] _data;

    /// <summary>Takes the bytes of a .ttf, .otf or .ttc file; throws <see cref="AssetFormatException"/> for anything else.</summary>
    public Font(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        faceCount = CountFaces(data);
        _data = data;
        Name = name;
    }

    /// <summary>1 for a single font; the number of faces in a collection (.ttc).</summary>
    public int faceCount { get; }

    /// <summary>A TrueType collection (.ttc), even one of a single face.</summary>
    public bool isCollection => BinaryPrimitives.ReadUInt32BigEndian(_data) == CollectionTag;

    /// <summary>The file's bytes for backends, without copying.</summary>
    public ReadOnlySpan<byte> DataSpan => _data;

    /// <summary>A copy of the file's bytes.</summary>
    public byte[] bytes => (byte[])_data.Clone();

    private static int CountFaces(byte[] data)
    {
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
}
