using Engine.Assets;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// TrueType or OpenType font data, or a TrueType collection, kept as the file's bytes for the
/// backend to rasterise. The constructor checks the header only (<see cref="FontFile"/>); glyphs
/// are the backend's concern.
/// </summary>
public sealed class Font : EngineObject
{
    private readonly byte[] _data;

    /// <summary>Takes the bytes of a .ttf, .otf or .ttc file; throws <see cref="AssetFormatException"/> for anything else.</summary>
    public Font(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        faceCount = FontFile.CountFaces(data);
        _data = data;
        Name = name;
    }

    /// <summary>1 for a single font; the number of faces in a collection (.ttc).</summary>
    public int faceCount { get; }

    /// <summary>A TrueType collection (.ttc), even one of a single face.</summary>
    public bool isCollection => FontFile.IsCollection(_data);

    /// <summary>The file's bytes for backends, without copying.</summary>
    public ReadOnlySpan<byte> DataSpan => _data;

    /// <summary>A copy of the file's bytes.</summary>
    public byte[] bytes => (byte[])_data.Clone();
}
